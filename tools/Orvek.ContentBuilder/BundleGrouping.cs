namespace Orvek.ContentBuilder;

public enum BundleGrouping
{
    /// <summary>One bundle per top-level folder of the content.</summary>
    Folder,

    /// <summary>One bundle per set of tags; untagged files share one bundle.</summary>
    Tag,
}
