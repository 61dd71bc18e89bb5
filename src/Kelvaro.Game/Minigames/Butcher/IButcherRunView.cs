namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>What a butcher run shows and hands out as its rules play: the manager answers with the HUD, the cards, coins and power-ups.</summary>
public interface IButcherRunView
{
    /// <summary>The clock was written.</summary>
    void clockChanged(float globalTime);

    /// <summary>Time was given or taken, rounded to whole seconds.</summary>
    void extraTime(int seconds);

    void comboChanged(int comboValue, int comboMultiplier);

    /// <summary>The clock is below a tenth of its start: a warning every second.</summary>
    void timeIsFinishing();

    /// <summary>A new request opens: its card, counting down; none without an interface.</summary>
    RequestBehaviour? openCard(RequestData request);

    /// <summary>A line of a request was cut; <paramref name="completed"/> when it was the last.</summary>
    void lineCut(RequestBehaviour? card, int index, bool completed);

    /// <summary>A request was completed for <paramref name="points"/> (the multiplier applied): coins and the floating text.</summary>
    void requestCompleted(RequestData request, int points);

    /// <summary>A power-up request was completed or is on its way; no new power-up request opens meanwhile.</summary>
    bool powerUpBusy { get; set; }

    /// <summary>A good power-up drawn now, for a request that grants it on completion.</summary>
    ButcherPowerUpData? drawPowerUp();

    /// <summary>Start a good power-up (shown in the power-up slot first).</summary>
    void executePowerUp(ButcherPowerUpData powerUp);
}
