namespace Kelvaro.Game.Core.Boot;

/// <summary>
/// Every game scene, by the fixed number the scene list is indexed by (the list's own order need not follow it). The numbers
/// are stored in saves and compared by range
/// (<see cref="MainManager.isPhaseLevel"/> and the rest), so they never change. Developer scenes (arenas, test rooms)
/// are no members: their <see cref="SceneData"/> names them in <see cref="SceneData.developerScene"/>, and they run
/// as <see cref="SceneData.noGameScene"/>. 38 named the enemy arena once; saves may hold it, so it is never reused.
/// </summary>
public enum SceneName
{
    MainMenu = 0,
    HUB = 1,
    GameIntro = 2,
    GameComplete = 3,
    A1_L1 = 9,
    A1_L2 = 10,
    A1_L3 = 11,
    A1_L4_Boss = 12,
    A2_L1 = 13,
    A2_L2 = 14,
    A2_L3 = 15,
    A2_L4_Boss = 16,
    A3_L1 = 17,
    A3_L2 = 18,
    A3_L3 = 19,
    A3_L4_Boss = 20,
    A4_L1 = 21,
    A4_L2 = 22,
    A4_L3 = 23,
    A4_L4_Boss = 24,
    Challenges_A1 = 25,
    Challenges_A2 = 26,
    Challenges_A3 = 27,
    Challenges_A4 = 28,
    Challenges_Progression_A1 = 29,
    DLC_One_A1 = 30,
    DLC_One_A2 = 31,
    DLC_One_A3 = 32,
    DLC_One_A4 = 33,
    MG01_Butcher = 34,
    MG02_Bobby = 35,
    MG03_Gardener = 36,
    MG04_Archer = 37,
}
