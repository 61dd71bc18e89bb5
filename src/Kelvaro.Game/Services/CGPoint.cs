/*
 * Pairs two floats as a CGRect's origin, compared by value.
 */
namespace Kelvaro.Game.Services;

public readonly record struct CGPoint(float x, float y);
