namespace Orvek.Engine.Content;

/// <summary>What a package needs to start in one play mode.</summary>
public abstract class InitializeParameters
{
    public IDecryptionServices? DecryptionServices { get; set; }

    internal abstract ContentPlayMode PlayMode { get; }
}
