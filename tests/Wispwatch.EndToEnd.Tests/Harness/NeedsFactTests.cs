/*
 * Checks how the test attributes with outside needs behave when a need is met or missing. A
 * missing need sets Skip when it is optional and Missing when it is required, and the discoverer
 * turns Missing into a test case that fails. The last test drives that discoverer by hand on a
 * sample method.
 */
using Wispwatch.EndToEnd.Tests.Support;
using Xunit.Sdk;

namespace Wispwatch.EndToEnd.Tests.Harness;

public sealed class NeedsFactTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_tool_skips_for_a_developer_and_fails_when_the_run_requires_it(bool required)
    {
        // The need is passed in as absent, so the outcome does not depend on the tools of this
        // machine.
        var fact = new XInputFactAttribute(required, xdotool: false);
        var reason = required ? fact.Missing : fact.Skip;
        Assert.NotNull(reason);
        // A missing display is reported ahead of a missing tool.
        Assert.Contains(!XvfbDisplay.Available ? "no display" : "xdotool is not installed", reason);
        Assert.Null(required ? fact.Skip : fact.Missing);
    }

    [Fact]
    public void Nothing_missing_neither_skips_nor_fails()
    {
        var fact = new SoundLibraryFactAttribute(required: true, soundLibrary: true);
        Assert.Null(fact.Skip);
        // The display is still looked up for real, so Missing is set exactly when there is none.
        Assert.Equal(!XvfbDisplay.Available, fact.Missing != null);
    }

    [Fact]
    public void A_required_need_that_is_missing_is_found_as_a_test_that_fails_with_the_reason()
    {
        var method = typeof(Samples).GetMethod(nameof(Samples.NeedsTheMissing))!;
        var assembly = new TestAssembly(Reflector.Wrap(typeof(Samples).Assembly));
        var testMethod = new TestMethod(new TestClass(new TestCollection(assembly, null, "samples"), Reflector.Wrap(typeof(Samples))), Reflector.Wrap(method));
        // Single demands that the sample carries one attribute only.
        var attribute = new ReflectionAttributeInfo(method.CustomAttributes.Single());
        var options = new NoOptions();

        var found = new NeedsDiscoverer(new NullMessageSink()).Discover(options, testMethod, attribute).Single();

        var failing = Assert.IsType<ExecutionErrorTestCase>(found);
        Assert.Contains("the sample's missing tool", failing.ErrorMessage);
        Assert.Contains(NeedsFactAttribute.RequireVariable, failing.ErrorMessage);
    }

    private sealed class NoOptions : Xunit.Abstractions.ITestFrameworkDiscoveryOptions
    {
        /// <summary>
        /// Returns the default for any option, as if nothing were configured.
        /// </summary>
        public TValue GetValue<TValue>(string name) => default!;
        public void SetValue<TValue>(string name, TValue value) { }
    }

    private sealed class MissingToolFactAttribute : NeedsFactAttribute
    {
        /// <summary>
        /// The need is declared in the constructor, so it is already set on every instance made
        /// from the attribute.
        /// </summary>
        public MissingToolFactAttribute() => Need("the sample's missing tool", required: true);
    }

    /// <summary>Abstract, so the test run itself does not pick its method up.</summary>
    public abstract class Samples
    {
        [MissingToolFact]
        public void NeedsTheMissing() { }
    }
}
