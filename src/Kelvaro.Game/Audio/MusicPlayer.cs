/*
 * Turns main-row digit presses into calls on the music AudioManager currently holds. The component
 * is registered with BehaviorManager while enabled, and managedUpdate then looks up the music and
 * the input on every call. It hands both to the static apply, which chooses the key table by the
 * music's runtime type. The key test arrives as a delegate, so apply itself needs no input system.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Audio;

/// <summary>Debug builds: the number keys of the main row drive the current music (stages, keys, states, restart, stop).</summary>
[ContentType("MusicPlayer")]
public sealed class MusicPlayer : BaseBehavior, IUpdatable
{
    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void managedUpdate()
    {
        if (AudioManager.Instance?.currentMusic is not { } music)
        {
            return;
        }
        InputSystem input = World.Module<InputSystem>();
        apply(music, input.GetKeyDown, AudioManager.Instance);
    }

    /// <summary>Acts on the keys pressed this frame, in table order.</summary>
    public static void apply(TovanBaseMusic music, Func<Key, bool> pressed, AudioManager? audio)
    {
        // The ifs are independent, so keys pressed in the same frame act one after another: with
        // Digit1 and Digit5 on boss music, the stop comes last and wins.
        switch (music)
        {
            case TovanBossMusic boss:
                if (pressed(Key.Digit1)) { boss.resetBattle(); }
                if (pressed(Key.Digit2)) { boss.startBattle(); }
                if (pressed(Key.Digit3)) { boss.startLastPhase(); }
                if (pressed(Key.Digit4)) { audio?.playBossSting(null); }
                // stop leaves the stage unchanged, so the key of that same stage then does
                // nothing, while Digit1 finds no current base clip and restarts the music.
                if (pressed(Key.Digit5)) { boss.stop(); }
                break;
            case TovanLevelMusic level:
                if (pressed(Key.Digit1)) { level.updateKeys(0); }
                if (pressed(Key.Digit2)) { level.updateKeys(1); }
                if (pressed(Key.Digit3)) { level.updateKeys(2); }
                if (pressed(Key.Digit4)) { level.updateKeys(3); }
                if (pressed(Key.Digit5)) { level.set(MusicState.Walking); }
                if (pressed(Key.Digit6)) { level.set(MusicState.Puzzle); }
                if (pressed(Key.Digit7)) { level.set(MusicState.Combat); }
                if (pressed(Key.Digit8)) { level.set(MusicState.Conversation); }
                if (pressed(Key.Digit9)) { level.reset(); }
                if (pressed(Key.Digit0)) { level.stop(); }
                break;
            default:
                if (pressed(Key.Digit1)) { music.reset(); }
                if (pressed(Key.Digit2)) { music.stop(); }
                break;
        }
    }

}
