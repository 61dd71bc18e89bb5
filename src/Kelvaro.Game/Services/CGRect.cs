namespace Kelvaro.Game.Services;

/// <summary>A screen rectangle: origin and size.</summary>
public readonly record struct CGRect(CGPoint origin, CGSize size);
