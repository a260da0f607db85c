/// <summary>Which branch of the boot's screen and frame-rate set-up a build takes.</summary>
public enum EAppPlatform
{
    Editor = 0,
    Mobile = 1,
    Desktop = 2,
}
