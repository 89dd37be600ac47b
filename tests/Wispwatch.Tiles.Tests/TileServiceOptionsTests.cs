/*
 * Checks how the tile service's settings are read and refused. Most tests build an in-memory
 * configuration and pass it to TileServiceOptions.FromConfiguration, which lays it over default
 * options, or to TileServiceHost.StartAsync, which also checks that the regions can be served.
 * Both report a bad setting with TileServiceSettingsException, and RunAsync turns that into an
 * exit code.
 */
using Microsoft.Extensions.Configuration;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Tiles.Tests;

public sealed class TileServiceOptionsTests
{
    /// <summary>
    /// The cases cover text that is no number or truth value, numbers just outside a range (0 and
    /// 1025 renders), a wrong address scheme and text that is no address.
    /// </summary>
    [Theory]
    [InlineData("CacheMegabytes", "lots", "CacheMegabytes")]
    [InlineData("CacheMegabytes", "-5", "CacheMegabytes")]
    [InlineData("RendersAtOnce", "0", "RendersAtOnce")]
    [InlineData("RendersAtOnce", "1025", "RendersAtOnce")]
    [InlineData("PublicBaseAddress", "ftp://example.org/", "PublicBaseAddress")]
    [InlineData("PublicBaseAddress", "not an address", "PublicBaseAddress")]
    [InlineData("RenderMissing", "maybe", "RenderMissing")]
    public void An_unusable_setting_is_refused_naming_it(string key, string value, string named)
    {
        var section = new ConfigurationBuilder().AddInMemoryCollection([new(key, value)]).Build();
        var e = Assert.Throws<TileServiceSettingsException>(() => TileServiceOptions.FromConfiguration(section, TileServiceOptions.InProcess()));
        // The message must name the key, so that whoever runs the service can find the setting to
        // change.
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public async Task A_public_base_address_goes_into_the_tile_address_templates()
    {
        var section = new ConfigurationBuilder().AddInMemoryCollection([new("PublicBaseAddress", "https://tiles.example.org/quillmoor/"), new("CacheMegabytes", "8")]).Build();
        await using var service = await TileServiceHost.StartAsync(section);
        using var client = new HttpClient { BaseAddress = service.BaseAddress };

        var doc = await client.GetStringAsync("wispwatch.json");

        Assert.Contains("https://tiles.example.org/quillmoor/wispwatch/{z}/{x}/{y}.png", doc);
        // The setting counts in units of 1024 × 1024 bytes, so 8 becomes 8,388,608.
        Assert.Equal(8L * 1024 * 1024, service.Catalog.Cache.CapacityBytes);
    }

    /// <summary>
    /// Here the values are well formed but cannot be used: a folder that does not exist, and
    /// drawing switched off with no region to serve tiles from instead.
    /// </summary>
    [Theory]
    [InlineData("Regions", "/no/such/region", "no folder")]
    [InlineData("RenderMissing", "false", "no Regions")]
    public async Task A_region_setting_that_cannot_be_served_stops_the_start_naming_it(string key, string value, string reason)
    {
        var section = new ConfigurationBuilder().AddInMemoryCollection([new(key, value)]).Build();
        var e = await Assert.ThrowsAsync<TileServiceSettingsException>(() => TileServiceHost.StartAsync(section));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Regions_are_read_as_folders_separated_by_semicolons_or_as_a_list()
    {
        // The spaces and the closing semicolon are deliberate: names are trimmed and the empty
        // piece after the last semicolon is dropped, leaving "a" and "b". "False" with a capital
        // is accepted too.
        var joined = new ConfigurationBuilder().AddInMemoryCollection([new("Regions", " a ; b;"), new("RenderMissing", "False")]).Build();
        // Keys ending in :0 and :1 are how .NET configuration writes a list, as a JSON array would
        // arrive.
        var listed = new ConfigurationBuilder().AddInMemoryCollection([new("Regions:0", "a"), new("Regions:1", "b")]).Build();

        var fromJoined = TileServiceOptions.FromConfiguration(joined, TileServiceOptions.InProcess());
        var fromListed = TileServiceOptions.FromConfiguration(listed, TileServiceOptions.InProcess());

        Assert.Equal(["a", "b"], fromJoined.Regions);
        Assert.False(fromJoined.RenderMissing);
        Assert.Equal(["a", "b"], fromListed.Regions);
        // This configuration does not mention RenderMissing, so the value of the default options
        // stays.
        Assert.True(fromListed.RenderMissing);
    }

    [Fact]
    public async Task The_program_refuses_an_unusable_setting_with_exit_code_2()
    {
        // RunAsync is called in the test's process and returns the exit code instead of ending the
        // process.
        Assert.Equal(2, await TileServiceHost.RunAsync(["--CacheMegabytes", "lots"]));
    }
}
