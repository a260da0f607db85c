/// <summary>Which resource root the resource URLs start from.</summary>
public enum EDownLoadURL
{
    RemoteUrl = 0,
    LocalUrl = 1,
}
