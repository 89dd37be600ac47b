/*
 * Checks the character picker on the settings panel: which tile is highlighted, what a tap stores
 * under "player", and which caption and picture a tile shows. OpenSettings builds a resources
 * folder with four figures, opens the home screen with or without a stored choice and taps through
 * to the settings. Highlighted then reads the border colours back as one flag per figure.
 */
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Screens;

public sealed class AvatarChoiceTests : EventRunningTests
{
    private static readonly string[] Figures = ["Boy1", "Boy2", "Girl1", "Girl2"];

    /// <summary>
    /// Null leaves the "player" key unset, which is not the same as an unknown name: unset
    /// highlights Boy1, while "Wizard" highlights nothing.
    /// </summary>
    private HeadlessHost OpenSettings(string? stored)
    {
        var resources = TestFolders.Fresh();
        Directory.CreateDirectory(Path.Combine(resources, "players"));
        foreach (var figure in Figures) File.WriteAllBytes(Path.Combine(resources, "players", figure + ".glb"), [0]);
        // Only Girl1 gets a picture beside its model, so one folder serves both cases: the shipped
        // picture, and the "Figure Boy1" picture used where there is none.
        File.WriteAllBytes(Path.Combine(resources, "players", "Girl1.png"), PngEncoder.Encode(new Texture(8, 8)));

        var host = OpenHome(new HeadlessOptions { ResourcesFolder = resources },
            before: s => { if (stored != null) s.SetString("player", stored); });
        host.Tap("Settings");
        host.Step();
        return host;
    }

    /// <summary>
    /// A tile counts as highlighted only on an exact match with the selected colour, so a third
    /// colour would pass as unselected; the first test therefore checks the unselected colour too.
    /// </summary>
    private static Dictionary<string, bool> Highlighted(HeadlessHost host) => Figures.ToDictionary(f => f,
        f => host.Get("CharacterSelect/" + f + "/Frame/Border").GetComponent<Image>()!.Colour == CharacterTile.SelectedColour);

    [Fact]
    public void With_no_choice_stored_the_first_figure_is_highlighted()
    {
        using var host = OpenSettings(null);

        Assert.Equal(["Boy1"], Highlighted(host).Where(p => p.Value).Select(p => p.Key));
        Assert.All(Highlighted(host).Where(p => !p.Value), p =>
            Assert.Equal(CharacterTile.UnselectedColour, host.Get("CharacterSelect/" + p.Key + "/Frame/Border").GetComponent<Image>()!.Colour));
        Assert.Equal(4, host.Component<CharacterSelect>("CharacterSelect").characters.Count);
    }

    [Fact]
    public void Tapping_a_figure_chooses_it_alone()
    {
        using var host = OpenSettings("Boy2");
        Assert.Equal(["Boy2"], Highlighted(host).Where(p => p.Value).Select(p => p.Key));

        host.Tap("CharacterSelect/Girl2");

        // The tap alone stores the choice, without the save button.
        Assert.Equal("Girl2", host.SettingsStore.GetString("player"));
        Assert.Equal(["Girl2"], Highlighted(host).Where(p => p.Value).Select(p => p.Key));
    }

    [Fact]
    public void A_stored_figure_that_no_tile_shows_highlights_nothing_and_stays_stored()
    {
        using var host = OpenSettings("Wizard");

        Assert.DoesNotContain(Highlighted(host), p => p.Value);
        Assert.Equal("Wizard", host.SettingsStore.GetString("player"));
    }

    [Fact]
    public void Tiles_show_their_caption_and_the_picture_shipped_beside_the_model()
    {
        using var host = OpenSettings(null);

        Assert.Equal("Girl 1", host.TextOf("CharacterSelect/Girl1/Frame/CharacterText"));
        Assert.Equal("players/Girl1", host.Get("CharacterSelect/Girl1/Frame/CharacterImage").GetComponent<Image>()!.Picture!.Name);
        Assert.Equal("Figure Boy1", host.Get("CharacterSelect/Boy1/Frame/CharacterImage").GetComponent<Image>()!.Picture!.Name);
    }

    [Fact]
    public void A_tile_without_a_frame_ignores_the_highlight()
    {
        // This tile is built outside any screen and has no border, so select has to return without
        // throwing.
        var tile = new SceneObject("Lonely").AddComponent<CharacterTile>();

        tile.select(true);

        Assert.Null(tile.border);
    }
}
