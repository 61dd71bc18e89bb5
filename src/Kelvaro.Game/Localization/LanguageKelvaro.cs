namespace Kelvaro.Game.Localization;

/// <summary>The fifteen languages the game speaks, stored as their numbers in the settings.</summary>
public enum LanguageKelvaro
{
    English = 0,
    Portuguese = 1,
    Spanish = 2,
    Dutch = 3,
    Arabic = 4,
    Turkish = 5,
    Russian = 6,
    Korean = 7,
    Japanese = 8,
    Chinese_Traditional = 9,
    Chinese_Simplified = 10,
    German = 11,
    Italian = 12,
    French_fr = 13,
    French_ca = 14,
}
