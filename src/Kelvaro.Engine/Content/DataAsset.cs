namespace Kelvaro.Engine.Content;

/// <summary>
/// A class of designer-tuned data loaded from <c>content/**.asset.json</c> (its <c>"$type"</c> names the class). Each
/// file loads once per run and is shared by reference: every field that names its path gets the same instance.
/// Code reads assets and may keep run-time state in them, but nothing is ever written back to the file.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The content path it was loaded from ("Data/Charms/Shield"), or null for an asset written inline or made in code.</summary>
    public string? AssetPath { get; internal set; }

    /// <summary>Called once, right after the asset's fields are read (and before anyone else sees it).</summary>
    protected internal virtual void OnLoaded()
    {
    }

    public override string ToString() => AssetPath ?? GetType().Name;
}

/// <summary>A file under <c>content/Resources</c> loaded as bytes or text (tables, dialogue scripts).</summary>
public sealed class TextAsset(string path, byte[] bytes)
{
    /// <summary>The resource path without extension ("Conversations/Hub/Baker").</summary>
    public string Path { get; } = path;

    public byte[] Bytes { get; } = bytes;

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public override string ToString() => Path;
}
