/*
 * Pairs the width and height of a CGRect, compared by value.
 */
namespace Kelvaro.Game.Services;

public readonly record struct CGSize(float width, float height);
