/*
 * Names two object kinds with explicit numbers, so reordering keeps their values.
 */
namespace OrvekTS;

public enum EfferObjType
{
    UI = 0,
    V3D = 1,
}
