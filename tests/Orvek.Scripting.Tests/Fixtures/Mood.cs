/*
 * Gives Record.Mood an enum whose values have gaps: 0, 2, 5.
 */
namespace Fixtures;

public enum Mood
{
    Calm = 0,
    Glad = 2,
    Cross = 5,
}
