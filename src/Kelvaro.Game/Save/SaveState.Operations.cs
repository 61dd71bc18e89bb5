/*
 * Play reads and edits one save document through these operations. A typical change tests its
 * input, edits the fields, then calls mark, which raises the static DataManager.hasChanged flag,
 * or markAndForce, which also calls saveNow on the DataManager instance; analytics events and
 * GameCenterManager checks follow where they apply. Id lists share appendId and addOnce, while
 * level objects are records found by id and edited in place. Passive charms also have a derived
 * state: refreshPassives rebuilds passiveEffects from the equipped slots and the charm
 * restriction, so hasPassive sees a change to either only after that call.
 */
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Services;

namespace Kelvaro.Game.Save;

/// <summary>
/// The queries and changes play makes on the document. Changes *mark* the document (the data manager writes it
/// at the next autosave) and most also *force* a save (the autosave timer goes to zero). Lists keep each id once,
/// except the completed quests.
/// </summary>
public sealed partial class SaveState
{
    // ---- level run and scene ----

    public void setLevelState(QuestSaveState state)
    {
        // A quest state without a checkpoint gives an empty text, never null. This is also the way
        // a checkpoint is cleared here, because setCheckpoint ignores empty ids.
        checkpointID = state.checkpointID ?? string.Empty;
        // The records are mutable and setBridgeState and setSwitchState edit them in place, so
        // they are taken through copy() rather than shared with the quest state. The id lists
        // below hold immutable strings, for which a new list is enough.
        bridgeStateList = state.bridgeStateList.ConvertAll(static b => b.copy());
        switchStateList = state.switchStateList.ConvertAll(static s => s.copy());
        switchBridgeActivated = [.. state.switchBridgeActivated];
        discoveredSecretArea = [.. state.discoveredSecretArea];
        puzzlesDone = [.. state.puzzlesDone];
        usedKeys = state.usedKeys;
        // The run tallies restart with the state, and clearing levelComplete lets finishLevel
        // record a completion again. The total coins and kills are left alone.
        levelCoins = 0;
        levelKills = 0;
        levelComplete = false;
        currentScene = SceneName.HUB;
        markAndForce();
    }

    public void setScene(SceneName scene)
    {
        // Setting the scene that is already stored must not trigger a save, so only a real change
        // gets past this test.
        if (currentScene != scene)
        {
            currentScene = scene;
            markAndForce();
        }
    }

    public void setCheckpoint(string? id)
    {
        // Ids are compared ordinally, so case matters. Touching the current checkpoint again costs
        // no save, and a null or empty id leaves the stored one in place.
        if (!string.IsNullOrEmpty(id) && !string.Equals(id, checkpointID, StringComparison.Ordinal))
        {
            checkpointID = id;
            markAndForce();
        }
    }

    /// <summary>The level-end: marks the run complete and records the level once; the achievement rules run every time.</summary>
    public void finishLevel()
    {
        // levelComplete makes the recording below happen once per run; a second call goes straight
        // to the achievement checks. setLevelState lowers the flag again.
        if (!levelComplete)
        {
            mark();
            levelComplete = true;
            MainManager? main = MainManager.Instance;
            if (DataManager.data is not null && main is not null)
            {
                SceneName scene = main.currentSceneName;
                // The event must go out before the lists below change: it reports whether the
                // scene is new and whether it was completed earlier, and both answers would flip
                // once the scene is recorded. For the same reason the first win of A4_L4_Boss is
                // still reported with bossDone false.
                AnalyticsManager.onLevelComplete(scene, getFirstTimeOnScene(scene), completedLevels.Contains(scene), main.inputSourceType,
                    Config.instance.qualityType, bossDone, getFindedChests().Count, getMissedChests(), equippedCharmActiveType, [.. equippedCharmPassiveList],
                    MathX.RoundHalfToEven(levelPlayTime), scene == SceneName.A4_L4_Boss && dialogOptions.Contains("save"));
                setFirstTimeOnScene(scene);
            }
            // These two lists take the document's own currentScene, while the event above takes
            // the scene from MainManager. A replayed level is not listed twice in completedLevels,
            // but it is queued for the map animation again if it has left that queue.
            addOnce(completedLevels, currentScene);
            addOnce(mapLevelsToAnimate, currentScene);
            // The force waits until the lists are filled, so the save is asked for with the whole
            // result of the level in place.
            force();
        }
        GameCenterManager.CheckFinishWorldAchievements();
        GameCenterManager.CheckDeliverymanLevelsAchievement();
    }

    public void discoverKey(string? id) => appendId(discoveredKeys, id, forceSave: true);

    public void discoverChest(string? id) => appendId(discoveredChests, id, forceSave: true);

    public void discoverSecretArea(string? id) => appendId(discoveredSecretArea, id, forceSave: false);

    public void finishPuzzleObjective(string? id) => appendId(puzzlesDone, id, forceSave: false);

    /// <summary>
    /// Keeps usedKeys from passing the number of discovered keys, the same bound SaveNormalizer
    /// applies on reading. With 2 keys found and 2 used, a further call changes nothing and marks
    /// nothing.
    /// </summary>
    public void useKey()
    {
        if (usedKeys < discoveredKeys.Count)
        {
            usedKeys++;
            mark();
        }
    }

    /// <summary>
    /// True until setFirstTimeOnScene has recorded the scene, so a caller that needs the answer
    /// must ask before it records, as finishLevel does.
    /// </summary>
    public bool getFirstTimeOnScene(SceneName scene) => !scenesAlreadySawByPlayer.Contains(scene);

    public void setFirstTimeOnScene(SceneName scene) => addOnce(scenesAlreadySawByPlayer, scene);

    /// <summary>
    /// Challenges are tracked by id in a list of their own, so seeing a challenge does not count as
    /// seeing its scene.
    /// </summary>
    public bool getFirstTimeOnScene(string challengeId) => !challengesAlreadySawByPlayer.Contains(challengeId);

    public void setFirstTimeOnScene(string challengeId) => addOnce(challengesAlreadySawByPlayer, challengeId);

    /// <summary>The chest ids of the current level that have been opened, in the level's order.</summary>
    public List<string> getFindedChests() => levelChests().FindAll(discoveredChests.Contains);

    /// <summary>The chest ids of the current level that have not been opened yet, in the level's order.</summary>
    public List<string> getMissedChests() => levelChests().FindAll(id => !discoveredChests.Contains(id));

    // ---- level objects ----

    public BridgeState? getBridge(string? id) => string.IsNullOrEmpty(id) ? null : bridgeStateList.Find(b => string.Equals(b.id, id, StringComparison.Ordinal));

    /// <summary>
    /// Returns the stored record itself, not a copy: an edit to it changes the document without
    /// marking it. Changes should go through setSwitchState, which does both. Null means an empty
    /// id or a switch never recorded.
    /// </summary>
    public SwitchState? getSwitchObject(string? id) => string.IsNullOrEmpty(id) ? null : switchStateList.Find(s => string.Equals(s.id, id, StringComparison.Ordinal));

    public IceBlockState? getIceBlock(string? id) => string.IsNullOrEmpty(id) ? null : iceBlockStateList.Find(s => string.Equals(s.id, id, StringComparison.Ordinal));

    public ObjectState? getObjectState(string? id) => string.IsNullOrEmpty(id) ? null : objectStateList.Find(s => string.Equals(s.id, id, StringComparison.Ordinal));

    /// <summary>Every object state whose id begins with <paramref name="id"/>, in list order.</summary>
    public ObjectState[] getObjectStateList(string? id)
        => string.IsNullOrEmpty(id) ? [] : [.. objectStateList.Where(s => s.id.StartsWith(id, StringComparison.Ordinal))];

    /// <summary>
    /// Three cases follow: an unknown bridge is added, an equal state returns early, and a
    /// different state is edited in place. Only the first and the last reach the save. A first
    /// record is stored even when isHidden is false, since having no record is not the same as a
    /// recorded false.
    /// </summary>
    public void setBridgeState(string? id, bool isHidden)
    {
        if (string.IsNullOrEmpty(id))
        {
            return;
        }
        BridgeState? existing = getBridge(id);
        if (existing is null)
        {
            bridgeStateList.Add(new BridgeState(id, isHidden));
        }
        else if (existing.isHidden == isHidden)
        {
            return;
        }
        else
        {
            existing.isHidden = isHidden;
        }
        markAndForce();
    }

    /// <summary>
    /// Follows the same three cases as setBridgeState, so flipping a switch to the value it already
    /// holds causes no save.
    /// </summary>
    public void setSwitchState(string? id, bool value)
    {
        if (string.IsNullOrEmpty(id))
        {
            return;
        }
        SwitchState? existing = getSwitchObject(id);
        if (existing is null)
        {
            switchStateList.Add(new SwitchState(id, value));
        }
        else if (existing.state == value)
        {
            return;
        }
        else
        {
            existing.state = value;
        }
        markAndForce();
    }

    public void setIceBlockState(string? id, Vector3 position)
    {
        if (string.IsNullOrEmpty(id))
        {
            return;
        }
        IceBlockState? existing = getIceBlock(id);
        // SaveMath.SamePosition decides what counts as a move; a position it treats as the same as
        // the stored one neither replaces it nor causes a save.
        if (existing is null)
        {
            iceBlockStateList.Add(new IceBlockState(id, position));
        }
        else if (SaveMath.SamePosition(existing.position, position))
        {
            return;
        }
        else
        {
            existing.position = position;
        }
        markAndForce();
    }

    /// <summary>Records a movable object's state; true when something changed. The change is marked so it reaches the next write.</summary>
    public bool setObjectState(string? id, bool isSpawned, Vector3 position)
    {
        if (string.IsNullOrEmpty(id))
        {
            return false;
        }
        ObjectState? existing = getObjectState(id);
        // Both the spawn flag and the position must match for the call to be a no-op. An object
        // that vanishes without moving is therefore still recorded.
        if (existing is not null && existing.isSpawned == isSpawned && SaveMath.SamePosition(existing.position, position))
        {
            return false;
        }
        if (existing is null)
        {
            objectStateList.Add(new ObjectState(id, isSpawned, position));
        }
        else
        {
            existing.isSpawned = isSpawned;
            existing.position = position;
        }
        // Marks without forcing, unlike the bridge, switch and ice block setters, so moving an
        // object does not by itself ask for an immediate save.
        mark();
        return true;
    }

    // ---- currencies and counters ----

    public void addCoins(int n)
    {
        // The amount goes to the balance and to the tally of this run. spendCoins lowers only the
        // balance: from zero, gaining 10 and spending 4 leaves coins at 6 and levelCoins at 10.
        coins += n;
        levelCoins += n;
        mark();
    }

    public void addCoinsEvent(int n)
    {
        coinsEvent += n;
        mark();
    }

    /// <summary>
    /// Coins of a minigame run are held apart from the balance, so they cannot be spent through
    /// spendCoins until spendCoinsMiniGameRun moves them over.
    /// </summary>
    public void addCoinsMiniGameRun(int n)
    {
        miniGameRunCoins += n;
        mark();
    }

    public void addCoinsEventMiniGameRun(int n)
    {
        miniGameRunEventCoins += n;
        mark();
    }

    public bool spendCoins(int n)
    {
        // The whole price must be covered, or nothing is taken and the caller gets false. An exact
        // balance is enough: 5 coins pay a price of 5 and leave 0.
        if (coins < n)
        {
            return false;
        }
        coins -= n;
        mark();
        return true;
    }

    /// <summary>
    /// Works like spendCoins on the separate event currency; one balance never makes up for a
    /// shortage in the other.
    /// </summary>
    public bool spendCoinsEvent(int n)
    {
        if (coinsEvent < n)
        {
            return false;
        }
        coinsEvent -= n;
        mark();
        return true;
    }

    /// <summary>
    /// Pays the run's coins into the balance rather than taking any away. Since it goes through
    /// addCoins, levelCoins rises too.
    /// </summary>
    public void spendCoinsMiniGameRun()
    {
        addCoins(miniGameRunCoins);
        // Emptying the run purse after the transfer keeps a second call from paying the same coins
        // twice; it would add 0.
        miniGameRunCoins = 0;
        mark();
    }

    public void spendCoinsEventMiniGameRun()
    {
        addCoinsEvent(miniGameRunEventCoins);
        miniGameRunEventCoins = 0;
        mark();
    }

    public void addKills(int n)
    {
        kills += n;
        levelKills += n;
        mark();
    }

    /// <summary>
    /// The achievement check comes after the addition, so the document already holds the new total
    /// when it runs.
    /// </summary>
    public void addHealthUpgrade(int health)
    {
        healthUpgrade += health;
        markAndForce();
        GameCenterManager.CheckHeartPiecesAchievement();
    }

    public void addHealthFlaskUpgrade(int flasks)
    {
        healthFlasks += flasks;
        markAndForce();
    }

    // ---- charms ----

    public void unlockCharm(CharmActiveType type)
    {
        bool changed = false;
        if (!hasCharm(type))
        {
            _charmActiveList.Add(new CharmActive(type));
            changed = true;
            if (type != CharmActiveType.None)
            {
                AnalyticsManager.onUnlockActiveCharm(type, bossDone);
            }
        }
        // Equips the charm only when the active slot is empty, so an unlock never replaces the
        // player's choice. This runs for an owned charm as well, which means unlocking it again
        // can fill an empty slot.
        if (equippedCharmActiveType == CharmActiveType.None && type != CharmActiveType.None)
        {
            equippedCharmActiveType = type;
            changed = true;
        }
        if (changed)
        {
            mark();
        }
        // Tests the shared flag rather than the local one, so a change marked earlier and still
        // pending is saved here too, even if this call altered nothing.
        if (DataManager.hasChanged)
        {
            force();
        }
        GameCenterManager.CheckSkillCharmAchievements();
    }

    public void unlockCharm(CharmPassiveType type)
    {
        bool changed = false;
        if (!hasCharm(type))
        {
            _charmPassiveList.Add(new CharmPassive(type));
            // The first passive charm brings the first slot with it. The slot starts as None,
            // which the search further down treats as free.
            if (equippedCharmPassiveList.Count == 0)
            {
                equippedCharmPassiveList.Add(CharmPassiveType.None);
            }
            changed = true;
            if (type != CharmPassiveType.None)
            {
                AnalyticsManager.onUnlockPassiveCharm(type, bossDone);
            }
        }
        // A charm that already sits in a slot must not take a second one.
        if (equippedCharmPassiveList.Count > 0 && !equippedCharmPassiveList.Contains(type))
        {
            // Takes the first free slot. With slots [A, None], unlocking B gives [A, B]; unlocking
            // C after that only adds it to the owned charms, as IndexOf returns -1.
            int free = equippedCharmPassiveList.IndexOf(CharmPassiveType.None);
            if (free >= 0)
            {
                equippedCharmPassiveList[free] = type;
                changed = true;
            }
        }
        if (changed)
        {
            mark();
        }
        if (DataManager.hasChanged)
        {
            // The slots may have changed above, so the effects are rebuilt here; without this
            // hasPassive would keep answering from the old slots.
            refreshPassives();
            force();
        }
        GameCenterManager.CheckPassiveCharmAchievement();
    }

    /// <summary>
    /// Trails have no level, so owning one is plain membership in trailList instead of a record. As
    /// with active charms, the new trail is put on only when none is equipped.
    /// </summary>
    public void unlockCharm(CharmTrailType type)
    {
        bool changed = false;
        if (!hasCharm(type))
        {
            trailList.Add(type);
            changed = true;
            AnalyticsManager.onUnlockTrail(type, bossDone);
        }
        if (equippedTrail == CharmTrailType.None && type != CharmTrailType.None)
        {
            equippedTrail = type;
            changed = true;
        }
        if (changed)
        {
            mark();
        }
        if (DataManager.hasChanged)
        {
            force();
        }
        GameCenterManager.CheckTrailCharmAchievements();
    }

    public bool hasCharm(CharmActiveType type) => _charmActiveList.Exists(c => c._charmType == type);

    public bool hasCharm(CharmPassiveType type) => _charmPassiveList.Exists(c => c._charmType == type);

    public bool hasCharm(CharmTrailType type) => trailList.Contains(type);

    public void setCharm(CharmActiveType type)
    {
        // None is accepted without ownership because it is how a charm is taken off. An unowned
        // charm, or the one already worn, leaves the document untouched.
        if (equippedCharmActiveType == type || (type != CharmActiveType.None && !hasCharm(type)))
        {
            return;
        }
        equippedCharmActiveType = type;
        markAndForce();
        if (type != CharmActiveType.None)
        {
            AnalyticsManager.onChangeActiveCharm(type, currentSceneMemberName, bossDone);
        }
    }

    public void setCharm(CharmTrailType type)
    {
        if (equippedTrail == type || (type != CharmTrailType.None && !hasCharm(type)))
        {
            return;
        }
        equippedTrail = type;
        markAndForce();
        if (type != CharmTrailType.None)
        {
            AnalyticsManager.onChangeTrail(type, currentSceneMemberName, bossDone);
        }
    }

    /// <summary>
    /// Puts an owned passive charm into a passive slot (the first slot is made when the list is empty); marks the save,
    /// saves soon and rebuilds the passive effects. Ignored for a slot not unlocked, an unowned charm or no change.
    /// </summary>
    public void setCharm(CharmPassiveType type, int slot)
    {
        // Only slot 0 can be created on demand. A second slot has to come from
        // unlockSecondPassiveSlot, so with a single slot a call for slot 1 is ignored below.
        if (equippedCharmPassiveList.Count == 0 && slot == 0)
        {
            equippedCharmPassiveList.Add(CharmPassiveType.None);
        }
        // The bounds are tested before the list is indexed, and the order matters: a slot of -1 or
        // one past the end would otherwise throw.
        if (slot < 0 || slot >= equippedCharmPassiveList.Count || equippedCharmPassiveList[slot] == type || (type != CharmPassiveType.None && !hasCharm(type)))
        {
            return;
        }
        equippedCharmPassiveList[slot] = type;
        // Must follow the slot assignment, since the rebuild reads the equipped list.
        refreshPassives();
        markAndForce();
        if (type != CharmPassiveType.None)
        {
            AnalyticsManager.onChangePassiveCharm(type, currentSceneMemberName, bossDone);
        }
    }

    /// <summary>The owned level 1..3, or 0 when the charm is not owned.</summary>
    public int getCharmLevel(CharmActiveType type) => _charmActiveList.Find(c => c._charmType == type)?.charmLevel ?? 0;

    public int getCharmLevel(CharmPassiveType type) => _charmPassiveList.Find(c => c._charmType == type)?.charmLevel ?? 0;

    /// <summary>
    /// Ignores a charm that is not owned; the first level comes from unlockCharm, not from here.
    /// </summary>
    public void levelUpCharm(CharmActiveType type)
    {
        CharmActive? charm = _charmActiveList.Find(c => c._charmType == type);
        if (charm is not null)
        {
            charm.levelUp();
            markAndForce();
        }
    }

    public void levelUpCharm(CharmPassiveType type)
    {
        foreach (CharmPassive charm in _charmPassiveList)
        {
            if (charm._charmType == type)
            {
                charm.levelUp();
            }
        }
        markAndForce();
    }

    public void unlockSecondPassiveSlot()
    {
        // Fills up to two slots and leaves existing ones as they are, so an empty list gets two
        // and a repeated call adds none. The 2 has to agree with SaveNormalizer.MAX_PASSIVE_SLOTS,
        // which cuts longer lists when a save is read.
        while (equippedCharmPassiveList.Count < 2)
        {
            equippedCharmPassiveList.Add(CharmPassiveType.None);
        }
        mark();
    }

    /// <summary>Rebuilds which passive charms act: the quest's forced charm under a charm restriction, otherwise the equipped ones.</summary>
    public void refreshPassives()
    {
        passiveEffects.Clear();
        // Read once, so the whole table is built under one answer. It is a snapshot: when a
        // restriction begins or ends, this method has to run again for hasPassive to follow.
        bool restricted = charmRestriction;
        foreach (CharmPassiveType type in Enum.GetValues<CharmPassiveType>())
        {
            if (type == CharmPassiveType.None)
            {
                continue;
            }
            // Under a restriction the equipped charms count for nothing and only the forced one is
            // true; a forced None switches them all off. Otherwise a charm acts when it sits in
            // any slot.
            passiveEffects[type] = restricted ? type == forcedPassiveCharm : equippedCharmPassiveList.Contains(type);
        }
    }

    /// <summary>
    /// A charm without an entry counts as not acting, which is also the answer for all of them
    /// before the first refreshPassives.
    /// </summary>
    public bool hasPassive(CharmPassiveType type) => charmsEnabled && passiveEffects.TryGetValue(type, out bool acts) && acts;

    /// <summary>Records a charm picked up in this run (once), for the level-complete window.</summary>
    public void addCollectedCharm(CharmData? data)
    {
        // The Players prefix keeps the charm data types apart from the CharmActive and
        // CharmPassive entries listed in this document. Null or any other kind of data yields no
        // record, and the call then does nothing.
        CharmCollected? record = data switch
        {
            CharmTrail trail => new CharmCollected(CharmType.Trail, (int)trail.charmType),
            Players.CharmActive active => new CharmCollected(CharmType.Active, (int)active.charmType),
            Players.CharmPassive passive => new CharmCollected(CharmType.Passive, (int)passive.charmType),
            _ => null,
        };
        // The record is newly built on each call, so the once-only rule depends on CharmCollected
        // comparing by its values rather than by reference.
        if (record is not null && !levelCollectedCharmList.Contains(record))
        {
            levelCollectedCharmList.Add(record);
            markAndForce();
        }
    }

    /// <summary>The data of the active charm that acts now (a challenge's forced charm, or the equipped one), as T.</summary>
    public T? getEquippedCharmData<T>()
        where T : Players.CharmActive
    {
        CharmManager? charms = DataManager.Instance?.charmManager;
        if (charms is null)
        {
            return null;
        }
        // The restriction is checked at the time of the call, so the equipped charm returns by
        // itself when the challenge ends; the document's equipped value is never overwritten.
        return charms.getCharm<T>(charmRestriction ? forcedActiveCharm : equippedCharmActiveType);
    }

    /// <summary>The data of a passive charm when it acts now, as T; null otherwise.</summary>
    public T? getEquippedCharmData<T>(CharmPassiveType type)
        where T : Players.CharmPassive
    {
        CharmManager? charms = DataManager.Instance?.charmManager;
        if (charms is null)
        {
            return null;
        }
        // Applies the rule of refreshPassives directly to the slots instead of reading
        // passiveEffects, so the answer does not wait for a rebuild. Both places must change
        // together.
        bool acts = charmRestriction ? type == forcedPassiveCharm : equippedCharmPassiveList.Contains(type);
        return acts ? charms.getCharm<T>(type) : null;
    }

    // ---- skins, collectables, purchases ----

    public void setSkin(SkinType type)
    {
        // Default_Commoner can be worn without being in skinList, so the player can always return
        // to it; any other skin must be owned.
        if (equippedSkin == type || (type != SkinType.Default_Commoner && !skinList.Contains(type)))
        {
            return;
        }
        equippedSkin = type;
        markAndForce();
        AnalyticsManager.onChangeSkin(type, currentSceneMemberName, bossDone);
    }

    public void setSkinMaterial(SkinType type)
    {
        // A material is pointless once its skin is owned, so either list holding the type ends the
        // call, and the achievement check is skipped with it.
        if (skinMaterialList.Contains(type) || skinList.Contains(type))
        {
            return;
        }
        skinMaterialList.Add(type);
        markAndForce();
        GameCenterManager.CheckMaterialAchievement();
    }

    public void unlockSkin(SkinType type)
    {
        // A skin can be unlocked only after its material was found. The material stays in its list
        // afterwards, so canPurchaseSkin remains true for an owned skin and hasSkin is needed to
        // tell the two apart.
        if (skinMaterialList.Contains(type) && !skinList.Contains(type))
        {
            skinList.Add(type);
            markAndForce();
            AnalyticsManager.onUnlockSkin(type, bossDone);
        }
        GameCenterManager.CheckSkinAchievements();
    }

    public bool hasSkin(SkinType type) => skinList.Contains(type);

    public bool canPurchaseSkin(SkinType type) => skinMaterialList.Contains(type);

    public bool hasSkinMaterial(SkinType type) => skinMaterialList.Contains(type) || skinList.Contains(type);

    /// <summary>
    /// Fills the list of materials picked up in this level only; the lasting list that unlockSkin
    /// tests is filled by setSkinMaterial.
    /// </summary>
    public void addCollectedSkinMaterial(SkinType type)
    {
        if (addOnce(levelCollectedSkinMaterialList, type))
        {
            markAndForce();
        }
        GameCenterManager.CheckMaterialAchievement();
    }

    public void unlockCollectable(CollectableType type)
    {
        if (addOnce(collectableList, type))
        {
            markAndForce();
        }
    }

    public bool hasCollectable(CollectableType type) => collectableList.Contains(type);

    public void setPurchase(string? id) => appendId(purchasedItems, id, forceSave: true);

    public bool hasPurchase(string? id) => id is not null && purchasedItems.Contains(id);

    /// <summary>Whether the live document owns every regular shop item (heart pieces, shop trails and skins).</summary>
    public bool hasPurchasedAllItems()
    {
        // Reads the live document, not this instance, so calling it on another SaveState gives the
        // same answer. With no document loaded it is false.
        SaveState? live = DataManager.data;
        if (live is null)
        {
            return false;
        }
        // The skin ranges follow the numeric order of SkinType, so a member inserted between two
        // range ends becomes a requirement here. HailQueen and Snowman are named singly beside the
        // ranges.
        return GameCenterManager.HEALTH_UPGRADE_IDS.All(live.purchasedItems.Contains)
            && new[] { CharmTrailType.Bubbles, CharmTrailType.Smoke, CharmTrailType.Swimming, CharmTrailType.Track, CharmTrailType.Confetti }.All(live.trailList.Contains)
            && SkinsBetween(SkinType.Wizard, SkinType.Wooly).Append(SkinType.HailQueen).Append(SkinType.Snowman)
                .Concat(SkinsBetween(SkinType.Swimmer, SkinType.Gymnast)).All(live.skinList.Contains);
    }

    /// <summary>Whether the live document owns every seasonal-event item.</summary>
    public bool hasPurchasedAllSpecialItems()
    {
        SaveState? live = DataManager.data;
        if (live is null)
        {
            return false;
        }
        return new[]
        {
            CharmTrailType.Blizzard, CharmTrailType.Presents, CharmTrailType.Blinkers, CharmTrailType.Lucky, CharmTrailType.SaintPatrick2,
            CharmTrailType.IceCream, CharmTrailType.Ocean, CharmTrailType.Colors,
        }.All(live.trailList.Contains)
            && SkinsBetween(SkinType.Xmas, SkinType.GreenFairy).Concat(SkinsBetween(SkinType.Saint, SkinType.BirdFloat)).All(live.skinList.Contains);
    }

    /// <summary>Whether the live document owns every active and passive charm kind, each at level 3.</summary>
    public bool hasUpgradedAllItems()
    {
        SaveState? live = DataManager.data;
        if (live is null)
        {
            return false;
        }
        // One is taken off for None, which is a member but not a charm: an enum of None and four
        // charms gives 4.
        int activeKinds = Enum.GetValues<CharmActiveType>().Length - 1;
        int passiveKinds = Enum.GetValues<CharmPassiveType>().Length - 1;
        // Comparing counts stands in for a check of each kind, which relies on unlockCharm listing
        // a kind only once.
        return live._charmActiveList.Count == activeKinds && live._charmPassiveList.Count == passiveKinds
            && live._charmActiveList.TrueForAll(static c => c.charmLevel == 3) && live._charmPassiveList.TrueForAll(static c => c.charmLevel == 3);
    }

    // ---- hub, characters, dialogue, tutorials ----

    public void setIntro()
    {
        if (!introPlayed)
        {
            introPlayed = true;
            markAndForce();
        }
    }

    public void setTutorial(string? id) => appendId(tutorialPlayed, id, forceSave: true);

    public bool isTutorialCompleted(string? id) => id is not null && tutorialPlayed.Contains(id);

    public void clearMapLevelsToAnimate()
    {
        mapLevelsToAnimate.Clear();
        markAndForce();
    }

    /// <summary>Drops the levels a board has just animated; levels finished meanwhile stay for the next board.</summary>
    public void removeMapLevelsToAnimate(IEnumerable<SceneName> animated)
    {
        // The set is built before anything is removed, so a caller may pass mapLevelsToAnimate
        // itself; a lazy read during the removal would see a changing list.
        var done = new HashSet<SceneName>(animated);
        if (mapLevelsToAnimate.RemoveAll(done.Contains) > 0)
        {
            markAndForce();
        }
    }

    /// <summary>
    /// Passes the field by reference, so setCounter can compare and store in one place; the same
    /// number again causes no save.
    /// </summary>
    public void setAvailableShopItems(int n) => setCounter(ref hubAvailableShopItems, n);

    public void setAvailableCharmUpgrades(int n) => setCounter(ref hubAvailableCharmUpgrades, n);

    public void setAvailableChallenges(int n) => setCounter(ref hubAvailableChallenges, n);

    public void setAvailableDeliverymanLevels(int n) => setCounter(ref hubAvailableDeliverymanLevels, n);

    public void unlockCharacter(CharacterType type)
    {
        if (addOnce(unlockedCharacters, type))
        {
            markAndForce();
        }
        GameCenterManager.CheckCharacterFreeAchievement();
    }

    public bool isCharacterUnlocked(CharacterType type) => unlockedCharacters.Contains(type);

    public void saveDialogOption(string? id) => appendId(dialogOptions, id, forceSave: false);

    public void removeDialogOption(string? id)
    {
        if (id is not null && dialogOptions.Remove(id))
        {
            mark();
        }
    }

    /// <summary>
    /// Unlike the setters built on appendId, which skip an empty id silently, this one logs a
    /// warning. A dialog already played is neither listed again nor marked.
    /// </summary>
    public void playDialog(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("VSK Save", "Dialog ID is empty! State won't be saved.");
            return;
        }
        if (addOnce(dialogPlayed, id))
        {
            mark();
        }
    }

    public void playConversation(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("VSK Save", "Conversation ID is empty! State won't be saved.");
            return;
        }
        if (addOnce(conversationPlayed, id))
        {
            mark();
        }
    }

    public void setRewardReceived(string? id) => appendId(rewardReceivedList, id, forceSave: true);

    public bool hasReceivedReward(string? id) => id is not null && rewardReceivedList.Contains(id);

    // ---- quests ----

    /// <summary>Records a successful quest; a repeated success is listed again.</summary>
    public void completeQuest(string id)
    {
        completedQuests ??= [];
        completedQuests.Add(id);
        markAndForce();
        GameCenterManager.CheckChallengeCompleteAchievement();
        GameCenterManager.CheckSideQuestCompleteAchievement();
    }

    public bool isQuestCompleted(string? id) => id is not null && completedQuests.Contains(id);

    // ---- minigames ----

    public void unlockMiniGameZidezozezuv() => isMiniGameZidezozezuvUnlocked = true;

    public void unlockMiniGameTimeTrial() => isMiniGameTimeTrialUnlocked = true;

    public void unlockMiniGameGardener() => isMiniGameGardenerUnlocked = true;

    public void unlockMiniGameBreakout() => isMiniGameBreakoutUnlocked = true;

    public bool anyMiniGameUnlocked() => isMiniGameZidezozezuvUnlocked || isMiniGameTimeTrialUnlocked || isMiniGameGardenerUnlocked || isMiniGameBreakoutUnlocked;

    /// <summary>
    /// The achievement checks run after the score is stored and whether or not it was a record; the
    /// result only tells the caller if it was.
    /// </summary>
    public bool setMiniGameZidezozezuvBestScore(int score)
    {
        bool stored = setBest(ref miniGameZidezozezuvBestScore, score);
        GameCenterManager.CheckAllMinigameAchievements();
        GameCenterManager.CheckButcherArcherMinigameAchievement();
        return stored;
    }

    public bool setMiniGameBreakoutBestScore(int score)
    {
        bool stored = setBest(ref miniGameBreakoutBestScore, score);
        GameCenterManager.CheckAllMinigameAchievements();
        GameCenterManager.CheckButcherArcherMinigameAchievement();
        return stored;
    }

    /// <summary>A higher time-trial score is a better one.</summary>
    public bool setMiniGameTimeTrialBestScore(float score)
    {
        bool stored = false;
        // Not-a-number fails both comparisons, so it can never become the best score. An equal
        // time is no record either.
        if (score > 0f && score > miniGameTimeTrialBestScore)
        {
            miniGameTimeTrialBestScore = score;
            mark();
            stored = true;
        }
        GameCenterManager.CheckAllMinigameAchievements();
        GameCenterManager.CheckBobbyGardenerMinigameAchievement();
        return stored;
    }

    public bool setMiniGameGardenerBestScore(int score)
    {
        bool stored = setBest(ref miniGameGardenerBestScore, score);
        GameCenterManager.CheckAllMinigameAchievements();
        GameCenterManager.CheckBobbyGardenerMinigameAchievement();
        return stored;
    }

    // ---- helpers ----

    /// <summary>Whether the last boss has been beaten; several analytics events report it.</summary>
    private bool bossDone => completedLevels.Contains(SceneName.A4_L4_Boss);

    /// <summary>
    /// Falls back to MainMenu when no MainManager exists. The text is the enum member's name, so
    /// renaming a SceneName member changes what the analytics events report.
    /// </summary>
    private static string currentSceneMemberName => (MainManager.Instance?.currentSceneName ?? SceneName.MainMenu).ToString();

    // The hero's charm restriction (a challenge runs, or a minigame imposes its own charms), with the quest's forced
    // charms: they count only while a hero exists.
    private static bool charmRestriction => PlayerSpawner.Instance?.player is { hasCharmRestriction: true };

    /// <summary>
    /// Has a meaning only while charmRestriction is true; the callers test that first and otherwise
    /// use the equipped charm.
    /// </summary>
    private static CharmActiveType forcedActiveCharm => QuestManager.forcedActiveCharm;

    private static CharmPassiveType forcedPassiveCharm => QuestManager.forcedPassiveCharm;

    // The hero's charms-enabled switch comes with the skill input; until then charms are enabled.
    private static bool charmsEnabled => true;

    // The chest ids of the level being played come from the level-rewards table, which is not in the game yet.
    private static List<string> levelChests() => LevelRewardsData.currentLevelChests();

    /// <summary>
    /// Both ends are included, and first above last gives nothing. The enum values must run without
    /// gaps: a number without a member would still be returned, and the ownership checks would then
    /// look for a skin nobody can have.
    /// </summary>
    private static IEnumerable<SkinType> SkinsBetween(SkinType first, SkinType last)
    {
        for (int i = (int)first; i <= (int)last; i++)
        {
            yield return (SkinType)i;
        }
    }

    /// <summary>
    /// The result tells the caller whether the list grew, which is what decides if a mark or a save
    /// is needed; this method does neither itself. Strings are compared ordinally.
    /// </summary>
    private static bool addOnce<T>(List<T> list, T value)
    {
        if (list.Contains(value))
        {
            return false;
        }
        list.Add(value);
        return true;
    }

    /// <summary>
    /// The common path for id lists: empty and repeated ids stop at the first test, so repeating an
    /// event costs no write. forceSave separates progress to be saved at once, such as keys and
    /// purchases, from what can wait, such as dialog options.
    /// </summary>
    private void appendId(List<string> list, string? id, bool forceSave)
    {
        if (string.IsNullOrEmpty(id) || !addOnce(list, id))
        {
            return;
        }
        if (forceSave)
        {
            markAndForce();
        }
        else
        {
            mark();
        }
    }

    private void setCounter(ref int field, int value)
    {
        if (field != value)
        {
            field = value;
            markAndForce();
        }
    }

    /// <summary>
    /// Only a strictly higher score counts: with a best of 40, a 40 returns false and a 41 is
    /// stored. Zero and negative scores are refused.
    /// </summary>
    private bool setBest(ref int best, int score)
    {
        if (score > 0 && score > best)
        {
            best = score;
            mark();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The flag is static and shared, so it says that something changed but not what; unlockCharm
    /// relies on this to pick up earlier changes.
    /// </summary>
    private static void mark() => DataManager.hasChanged = true;

    /// <summary>
    /// Does nothing when no DataManager exists; the mark made before it still stands.
    /// </summary>
    private static void force() => DataManager.Instance?.saveNow();

    private static void markAndForce()
    {
        // The mark comes first so that the flag is already up when saveNow runs.
        mark();
        force();
    }
}
