namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>Window tests run one at a time: they share the display, and a frame-rate reading needs the machine to itself.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
