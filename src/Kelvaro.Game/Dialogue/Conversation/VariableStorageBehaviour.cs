using Kelvaro.Engine.Dialogue;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>Where a dialogue runner keeps the scripts' <c>$variables</c>; names come with their leading '$'.</summary>
public abstract class VariableStorageBehaviour : Behaviour, IVariableStorage
{
    public abstract void SetValue(string name, DialogueValue value);

    public abstract DialogueValue GetValue(string name);

    public virtual void SetNumber(string name, float number) => SetValue(name, DialogueValue.FromNumber(number));

    public virtual float GetNumber(string name) => GetValue(name).Kind == DialogueValueKind.Number ? (float)GetValue(name).AsNumber : 0f;

    public abstract void Clear();

    public abstract void ResetToDefaults();
}
