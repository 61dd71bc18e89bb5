using Kelvaro.Game.Core;

namespace Kelvaro.Game.Services;

/// <summary>
/// Shows, hides and asks about the games-service panel without knowing it: calls do nothing in scenes without a
/// <see cref="SocialAccessPoint"/>. Only show, hide and the availability test act; the rest answer neutral values.
/// </summary>
public static class AccessPoint
{
    /// <summary>The live panel of the running world; a panel left over from another world (one not torn down) is none.</summary>
    private static SocialAccessPoint? panel
        => SocialAccessPoint.Instance is { IsDestroyed: false } p && (Engine.World.Current is null || ReferenceEquals(p.World, Engine.World.Current)) ? p : null;

    public static void showAccessPoint() => panel?.show();

    public static void hideAccessPoint() => panel?.hide();

    public static bool isAccessPointAvailable() => panel is not null;

    /// <summary>Whether the panel shows now.</summary>
    public static bool isShown => panel?.isShown ?? false;

    public static void trigger()
    {
    }

    /// <summary>What AccessPoint keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public bool focusRequested;
    }

    /// <summary>What the last <see cref="setFocus"/> asked for; the panel takes no focus from it.</summary>
    public static bool focusRequested
    {
        get => RunState.part<RunFields>().focusRequested;
        private set => RunState.part<RunFields>().focusRequested = value;
    }

    public static void setFocus(bool focus) => focusRequested = focus;

    public static void showHighlights(bool visible)
    {
    }

    public static bool isPresentingGameCenter() => false;

    public static CGRect getAccessPointFrameInScreenCoord() => default;
}
