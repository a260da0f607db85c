/*
 * Pins the shared game constants to exact values. Float fields are widened to double before the
 * comparison, so the expected literals spell out the single-precision value: 0.03f, for instance,
 * becomes 0.029999999329447746.
 */
using Orvek.Engine.Mathematics;
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

public class GameConstTests
{
    [Fact]
    public void The_shared_numbers_hold_their_single_precision_values()
    {
        Assert.Equal(0.029999999329447746, (double)GameConst.GameUpdateCD);
        Assert.Equal(1.399999976158142, (double)GameConst.role_scale);
        Assert.Equal(0.00800000037997961, (double)GameConst.role_info_scale);
        Assert.Equal(0, (int)GameConst.roleDisplayType);
        Assert.Equal((1, 0f, 20, 2), (GameConst.CD_SPEED, GameConst.rotation_offset, GameConst.heroBagNums, GameConst.sameHeroMaxNum));
        Assert.Equal(new Vector3(0, 0, 0), GameConst.skill_effect_offset);
        Assert.Equal(0.30000001192092896, (double)GameConst.role_center_offset.z);
        Assert.Equal(new Vector3(0, 50, 0), GameConst.fingerDragOffset);
    }
}
