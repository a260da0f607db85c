using Orvek.Engine.Content;
using Orvek.Engine.Mathematics;

/// <summary>
/// Designer tuning numbers for character presentation. Host code never reads them; the scripts load
/// the authored asset (a data asset file naming this class) and read or adjust it. These defaults
/// apply only to an instance made without it.
/// </summary>
public class GameConfigData : AuthoredData
{
    public float ActorZ = 24.842f;
    public int WalkTime = 750;
    public int WalkTimeAng = 750;
    public int RunTime = 750;
    public int RunTimeAng = 750;

    // Shadow offsets per facing, clockwise from up.
    public Vector2 ShadowUpOffset;
    public Vector2 ShadowRightUpOffset;
    public Vector2 ShadowRightOffset;
    public Vector2 ShadowRightDownOffset;
    public Vector2 ShadowDownOffset;
    public Vector2 ShadowLeftDownOffset;
    public Vector2 ShadowLeftOffset;
    public Vector2 ShadowLeftUpOffset;
}
