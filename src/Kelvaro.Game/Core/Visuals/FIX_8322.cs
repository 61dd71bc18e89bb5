using System.Collections;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Visuals;

/// <summary>
/// A guard against a graphics-driver fault of two handheld GPUs (GE8320 and GE8322), which drop frames unless the
/// command queue is flushed at the end of every frame. It logs the device; on any other device it removes itself.
/// On those two it keeps an end-of-frame routine running, which has nothing to do here: our renderer ends every frame
/// with a buffer swap that already flushes the queue.
/// </summary>
[ContentType("FIX_8322")]
public sealed class FIX_8322 : Behaviour
{
    private const string logTag = "Graphics";

    private RoutineHandle _flush;

    public bool flushing => _flush.IsValid;

    protected override void Start()
    {
        string device = World.Module<PlatformServices>().Device.GraphicsDevice;
        Log.Info(logTag, string.Format(System.Globalization.CultureInfo.InvariantCulture, "[VSK] Graphics: {0}", device));
        if (device.Contains("GE8322", StringComparison.Ordinal) || device.Contains("GE8320", StringComparison.Ordinal))
        {
            Log.Info(logTag, "[VSK] Trying to fix bug with CallGLFlushAtEndOfFrames");
            _flush = World.Routines.Start(CallGLFlushAtEndOfFrames(), RoutineSegment.EndOfFrame);
            return;
        }
        World.Destroy(this);
    }

    protected override void OnDestroy()
    {
        World.Routines.Kill(_flush);
        _flush = RoutineHandle.None;
    }

    private IEnumerator CallGLFlushAtEndOfFrames()
    {
        while (true)
        {
            // Each step runs at the end of a frame; the swap that follows flushes the queue.
            yield return null;
        }
    }
}
