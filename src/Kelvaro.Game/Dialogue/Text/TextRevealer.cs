using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Dialogue.Text;

/// <summary>
/// A plain revealer for texts placed in scenes: one letter every 0.07 s of game time (it stops while the game is
/// frozen), with the spaces before a letter coming out together with it.
/// </summary>
[ContentType("TextRevealer")]
public sealed class TextRevealer : BaseBehavior
{
    public const float letterTime = 0.07f;

    public UIText? textMesh;

    public bool revealOnStart = true;

    public bool isRevealRunning { get; private set; }

    public void reveal()
    {
        if (isRevealRunning || textMesh is null)
        {
            return;
        }
        startRoutine(revealing(), RoutineSegment.Update);
    }

    /// <summary>How many characters show after each step of a reveal of <paramref name="text"/>, in order.</summary>
    public static IEnumerable<int> steps(string text)
    {
        int n = 0;
        while (n < text.Length)
        {
            do
            {
                n++;
            }
            while (n < text.Length && text[n - 1] == ' ');
            yield return n;
        }
    }

    protected override IEnumerator? StartRoutine()
    {
        if (revealOnStart)
        {
            reveal();
        }
        return null;
    }

    private IEnumerator revealing()
    {
        isRevealRunning = true;
        string text = textMesh!.Text;
        textMesh.Text = string.Empty;
        foreach (int n in steps(text))
        {
            textMesh.Text = text[..n];
            yield return Wait.Seconds(letterTime);
        }
        isRevealRunning = false;
    }
}
