namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>
/// Window test classes that must not run beside one another. An ordinary window test needs none of it: every run rents a
/// display, a settings file, a data folder and ports of its own, so classes run side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
