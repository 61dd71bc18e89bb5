/*
 * Shows key progress from the save as a row of orbs and tracks the key pickup animation. The
 * save's counts are read afresh on each update, so callers refresh the row after keys change. A
 * pickup shows the frame, refreshes the orbs and raises a playing flag, which drops on a timer or
 * through finishKeyAnimation. The build method creates the pictures and fills the two arrays that
 * updates walk by the same index.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>The level's portal-key orbs: found keys glow, delivered ones are set in gold.</summary>
[ContentType("OrbFrame")]
public sealed class OrbFrame : BaseBehavior
{
    public Animator? animator;

    public SceneObject[] orbsActiveFrame = [];

    public SceneObject[] orbsDeliveredFrames = [];

    public bool isPlayingAnimation;

    public void activateOrb(bool isStatusWidow)
    {
        setBool(animator, StringHelper.isActive, isStatusWidow);
        updateOrbs();
    }

    public void updateOrbs()
    {
        SaveState? save = DataManager.data;
        int used = save?.usedKeys ?? 0;
        int found = save?.discoveredKeys?.Count ?? 0;
        for (int i = 0; i < orbsActiveFrame.Length; i++)
        {
            // Delivered orbs fill from the left and take precedence over found ones. With one key
            // used and two discovered, orb 0 is gold, orb 1 glows and orb 2 shows neither; without
            // a save both counts are zero.
            bool delivered = i < used;
            if (i < orbsDeliveredFrames.Length)
            {
                orbsDeliveredFrames[i].SetActiveCustom(delivered);
            }
            orbsActiveFrame[i].SetActiveCustom(i < found && !delivered);
        }
    }

    public void playGetKeyAnimation()
    {
        SceneObject.SetActiveCustom(true);
        isPlayingAnimation = true;
        setTrigger(animator, StringHelper.show);
        setBool(animator, StringHelper.isActive, true);
        updateOrbs();
        startRoutine(checkKeyAnimationTime(), RoutineSegment.LateUpdate);
    }

    public IEnumerator checkKeyAnimationTime()
    {
        // Unscaled time lets the flag drop even while the game is frozen. Only the flag changes
        // here; the animator's isActive stays set until finishKeyAnimation or activateOrb(false)
        // clears it.
        yield return Wait.UnscaledSeconds(4.6);
        isPlayingAnimation = false;
    }

    public void playOrbPickupAudio() => AudioManager.Instance?.playButtonSelect();

    public void playOrbUISocketed() => AudioManager.Instance?.playButtonPress();

    public void playOrbFeedbackParticles()
    {
    }

    public void finishKeyAnimation()
    {
        isPlayingAnimation = false;
        setBool(animator, StringHelper.isActive, false);
    }

    public static OrbFrame build(RectTransform parent, int orbs = 3)
    {
        Image frame = UIKit.panelImage(parent, "OrbFrame", new Engine.Mathematics.Color(0.08f, 0.1f, 0.18f, 0.7f));
        // Each orb takes 46 units plus 20 for the margins, so three orbs give a width of 158.
        UIKit.place(frame.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2((orbs * 46f) + 20f, 52f));
        OrbFrame f = frame.SceneObject.AddComponent<OrbFrame>();
        var active = new SceneObject[orbs];
        var delivered = new SceneObject[orbs];
        for (int i = 0; i < orbs; i++)
        {
            // Centres the row on the frame: three orbs land at -46, 0 and 46, two at -23 and 23.
            var at = new Vector2(((i - ((orbs - 1) / 2f)) * 46f), 0f);
            Image socket = UIKit.image(frame.RectTransform, "Socket" + i, UIKit.ringSprite, new Engine.Mathematics.Color(0.6f, 0.62f, 0.7f, 0.8f));
            UIKit.place(socket.RectTransform, new Vector2(0.5f), at, new Vector2(36, 36));
            Image glow = UIKit.image(frame.RectTransform, "Found" + i, UIKit.circleSprite, UIKit.push);
            UIKit.place(glow.RectTransform, new Vector2(0.5f), at, new Vector2(26, 26));
            Image gold = UIKit.image(frame.RectTransform, "Delivered" + i, UIKit.circleSprite, UIKit.gold);
            UIKit.place(gold.RectTransform, new Vector2(0.5f), at, new Vector2(30, 30));
            active[i] = glow.SceneObject;
            delivered[i] = gold.SceneObject;
        }
        f.orbsActiveFrame = active;
        f.orbsDeliveredFrames = delivered;
        return f;
    }
}
