/*
 * Declares the Describe method that ShapeBase implements and Square overrides.
 */
namespace Fixtures;

public interface IShape
{
    string Describe();
}
