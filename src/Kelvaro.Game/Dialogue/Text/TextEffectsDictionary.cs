using System.Diagnostics.CodeAnalysis;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Dialogue.Text;

/// <summary>The inline text motions by id ("yelling", "waving", ...), as tags and the effect command name them.</summary>
[ContentType("TextEffectsDictionary")]
public sealed class TextEffectsDictionary : DataAsset
{
    public List<TextEffectsDictionaryElement> textEffects = [];

    /// <summary>The motion of the first entry with exactly this id; false when there is none.</summary>
    public bool TryGetValue(string? id, [NotNullWhen(true)] out BaseEffectConfig? config)
    {
        foreach (TextEffectsDictionaryElement element in textEffects)
        {
            if (string.Equals(element.id, id, StringComparison.Ordinal))
            {
                config = element.effectConfig;
                return config is not null;
            }
        }
        config = null;
        return false;
    }
}
