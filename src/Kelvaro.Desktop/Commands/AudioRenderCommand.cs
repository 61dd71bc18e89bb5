using Kelvaro.Engine.Content;
using EngineAudioRender = Kelvaro.Engine.Audio.AudioRenderCommand;

namespace Kelvaro.Desktop.Commands;

/// <summary>
/// <c>kelvaro audio-render NAME OUT.wav</c>: renders a sound item (as the game plays it) or a music clip to a WAV file;
/// also <c>--list</c>, <c>--all FOLDER</c> and <c>--gallery OUT.wav</c> (every item in turn).
/// </summary>
internal sealed class AudioRenderCommand : ICommand
{
    public string Name => "audio-render";

    public string Summary => "audio-render NAME OUT.wav | --list | --all DIR | --gallery OUT.wav | --music SONG SECONDS OUT.wav [T=STATE|T=keysN ...]: sounds and music to WAV";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            stdout.WriteLine(EngineAudioRender.Usage);
            return ExitCodes.Ok;
        }
        string? root = ContentManager.FindContentRoot();
        if (root is null)
        {
            stderr.WriteLine("kelvaro audio-render: no content folder found above the program");
            return ExitCodes.Failed;
        }
        if (args.Length >= 4 && args[0] == "--music")
        {
            return MusicRender.Run(args[1..], Path.Combine(root, "Audio"), stdout, stderr);
        }
        return EngineAudioRender.Run(args, Path.Combine(root, "Audio"), stdout, stderr);
    }
}
