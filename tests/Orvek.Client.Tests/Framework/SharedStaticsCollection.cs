namespace Orvek.Client.Tests.Framework;

/// <summary>
/// Tests that share the framework's process-wide statics (the debug switch of the script log, the
/// shared event centre and script timer, the channel SDK's message event, the HTTP reply limit of
/// the boot settings, the clipboard) run one at a time, beside the tests that keep to their own
/// engine. None of them touches the console's settings, so they need not run alone.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SharedStaticsCollection
{
    public const string Name = "Shared statics";
}
