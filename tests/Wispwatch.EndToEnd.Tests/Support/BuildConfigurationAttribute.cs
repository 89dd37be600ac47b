namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>The build configuration the tests were built in, so they start the program built alongside them.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class BuildConfigurationAttribute(string configuration) : Attribute
{
    public string Configuration { get; } = configuration;
}
