using System.Collections;
using Kelvaro.Engine;

namespace Kelvaro.Game.Minigames;

/// <summary>A number counting up on the screen over unscaled time (the end screen shows its figures so, frozen or not).</summary>
public static class CountUp
{
    /// <summary>Writes values from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, one a frame, the last exactly <paramref name="to"/>.</summary>
    public static IEnumerator run(float from, float to, float seconds, Action<float> write)
    {
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            write(from + ((to - from) * (elapsed / seconds)));
            yield return null;
            elapsed += World.Current?.Time.UnscaledDeltaTime ?? seconds;
        }
        write(to);
    }
}
