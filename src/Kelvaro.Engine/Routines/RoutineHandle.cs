namespace Kelvaro.Engine.Routines;

/// <summary>A reference to a started routine. The default handle refers to nothing.</summary>
public readonly record struct RoutineHandle(long Id)
{
    public static readonly RoutineHandle None = default;

    public bool IsValid => Id != 0;
}
