using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level.Quests;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>
/// The second mountain level's lines: the first tall bird brought down and the first poison breathed (once a save
/// each), and the three statues of a quest as each one breaks.
/// </summary>
[ContentType("OneLinerManagerA2L2")]
public sealed class OneLinerManagerA2L2 : OneLinerManager
{
    public OneLinerSequenceData? killTallbird;

    public OneLinerSequenceData? poisonPlant;

    public OneLinerSequenceData? destroyRock1;

    public OneLinerSequenceData? destroyRock2;

    public OneLinerSequenceData? destroyRock3;

    public QuestBreakableStatue? rock1;

    public QuestBreakableStatue? rock2;

    public QuestBreakableStatue? rock3;

    public override void playDialog(object component, object[] args)
    {
        switch (component)
        {
            case EnemyTall:
                playOncePerSave(killTallbird);
                break;
            case QuestBreakableStatue statue when QuestManager.Instance?.hasQuestActive ?? false:
                play(statue == rock1 ? destroyRock1 : statue == rock2 ? destroyRock2 : statue == rock3 ? destroyRock3 : null);
                break;
        }
    }

    /// <summary>The first poison of a save has its own line; every later hit follows the general rule.</summary>
    public override void playDialogPlayerTookHit(DamageEffect damageEffect)
    {
        if (damageEffect == DamageEffect.Poison && playOncePerSave(poisonPlant))
        {
            return;
        }
        base.playDialogPlayerTookHit(damageEffect);
    }
}
