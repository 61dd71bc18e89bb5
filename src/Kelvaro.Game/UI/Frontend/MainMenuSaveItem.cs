using Kelvaro.Game.Save;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>What the menu knows of one slot after the preload: its settled save, or the two copies of an open conflict.</summary>
public sealed class MainMenuSaveItem
{
    public SaveState? data;

    public SaveState? conflictLocal;

    public SaveState? conflictCloud;

    /// <summary>The slot has files (or a cloud copy that never answered) but nothing could be read.</summary>
    public bool unreadable;
}
