using System.Numerics;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>One line of a one-liner sequence: its candidate texts, who says it, and when.</summary>
public sealed class PlayerDialogElement
{
    /// <summary>The texts are keys of the dialogue table (else they are shown as they stand).</summary>
    public bool useLocalization = true;

    /// <summary>Candidates; one is drawn each time the line is said.</summary>
    public List<string> text = [];

    public BalloonOwners owner;

    /// <summary>Seconds to wait before this balloon.</summary>
    public float delay;

    /// <summary>Shows the balloon at <see cref="position"/> (canvas units from the centre) instead of over its owner.</summary>
    public bool forcePosition;

    public Vector2 position;

    /// <summary>A candidate drawn at random (translated when the texts are keys); empty without candidates.</summary>
    public string line
    {
        get
        {
            if (text.Count == 0 || BetterRandom.between(0, text.Count - 1) is not int index)
            {
                return string.Empty;
            }
            string t = text[index];
            return useLocalization ? LocalizationManager.Instance?.getTextDialog(t) ?? t : t;
        }
    }
}
