/*
 * Holds plain numbers as constants, which are compiled into the C# code that uses them, and
 * offsets as static fields, because a Vector3 built with new cannot be const; those stay writable
 * at run time.
 */
using Orvek.Engine.Mathematics;

namespace OrvekTS;

/// <summary>Numbers the scripts share; host code reads none of them.</summary>
public class GameConst
{
    public const float GameUpdateCD = 0.03f;
    public const int CD_SPEED = 1;
    public static Vector3 skill_effect_offset = new(0, 0, 0);
    public static Vector3 role_center_offset = new(0, 0, 0.3f);
    public const float rotation_offset = 0;
    public const float role_scale = 1.4f;
    public const float role_info_scale = 0.008f;
    public const int heroBagNums = 20;
    public const RoleDisplayType roleDisplayType = RoleDisplayType.SPINE;
    public const int sameHeroMaxNum = 2;
    public static Vector3 fingerDragOffset = new(0, 50, 0);
}
