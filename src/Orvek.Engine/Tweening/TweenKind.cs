/*
 * Selects which value a TweenRecord animates and how it is written.
 */
namespace Orvek.Engine.Tweening;

internal enum TweenKind
{
    Float,
    Vector,
    Position,
    LocalPosition,
    LocalRotation,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
}
