namespace Kelvaro.Game.Dialogue.Conversation;

/// <summary>Marks a public method of the dialogue manager as the handler of a script command word.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class DravelCommandAttribute(string commandString) : Attribute
{
    public string commandString { get; } = commandString;
}
