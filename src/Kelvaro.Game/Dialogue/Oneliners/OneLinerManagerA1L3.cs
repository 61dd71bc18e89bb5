using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Objectives;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>
/// The third grasslands level's lines: the first stone helmet the sword meets (once a save), the monument opened by
/// its third key, and the first poison cloud (once a save; later clouds and other hits follow the general lines).
/// </summary>
[ContentType("OneLinerManagerA1L3")]
public sealed class OneLinerManagerA1L3 : OneLinerManager
{
    public OneLinerSequenceData? helmetMinion;

    public OneLinerSequenceData? portal;

    public OneLinerSequenceData? poisonPlant;

    public override void playDialog(object component, object[] args)
    {
        switch (component)
        {
            case StoneHat:
                playOncePerSave(helmetMinion);
                break;
            case PortalMonument when args is [int used] && used == 3:
                play(portal);
                break;
        }
    }

    public override void playDialogPlayerTookHit(DamageEffect damageEffect)
    {
        if (damageEffect is DamageEffect.Poison && playOncePerSave(poisonPlant))
        {
            return;
        }
        base.playDialogPlayerTookHit(damageEffect);
    }
}
