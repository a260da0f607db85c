/*
 * Names two display choices by explicit number; SPINE is the default value.
 */
namespace OrvekTS;

public enum RoleDisplayType
{
    SPINE = 0,
    MODEL = 1,
}
