/*
 * Types into an input field on a headless screen, writes the state dump to a file and reads it
 * back as JSON, to check that passwords and pins appear only as a character count. Objects finds
 * the field's entry in the tree, and Strings gathers every text so that a secret can be searched
 * for everywhere else.
 */
using System.Numerics;
using System.Text.Json;
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Desktop.Tests;

public sealed class StateDumpTests
{
    [Theory]
    [InlineData(InputContentType.Password, "Lantern8", "(hidden, 8 characters)")]
    [InlineData(InputContentType.Pin, "7", "(hidden, 1 character)")]
    [InlineData(InputContentType.Standard, "Ada Lovelace", "Ada Lovelace")]
    public void An_inputs_text_is_dumped_in_clear_unless_it_is_a_secret(InputContentType kind, string typed, string dumped)
    {
        var screens = new ScreenRegistry().Add("Form", (root, _) =>
        {
            var canvas = Widgets.Canvas(root).SceneObject;
            Widgets.InputField(canvas, "Field").ContentType = kind;
            // Gives the test something away from the field to tap, so that the field is left
            // before the dump is written.
            Widgets.Button(canvas, "Elsewhere", "Elsewhere", () => { }).RectTransform.AnchoredPosition = new Vector2(0, -300);
        });
        using var host = new HeadlessHost(screens);
        host.Open("Form");
        host.Tap("Field");
        host.Type(typed);
        host.Tap("Elsewhere");
        // The field itself still holds the real text, so any hiding seen below is the dump's
        // doing.
        Assert.Equal(typed, host.Component<InputField>("Field").Text);

        var path = Path.Combine(host.DataFolder, "dump.json");
        StateDump.Write(path, host, host.Phone, InterfaceQuery.IsVisible, StateDump.TextOwnedBy);

        using var dump = JsonDocument.Parse(File.ReadAllText(path));
        // Single also fails if the field is missing or listed twice.
        var field = Objects(dump.RootElement.GetProperty("objects")).Single(o => o.GetProperty("name").GetString() == "Field");
        Assert.Equal(dumped, field.GetProperty("text").GetString());
        // Searches property names as well as values, so the typed text may not turn up under
        // another key either.
        if (dumped != typed) Assert.DoesNotContain(Strings(dump.RootElement), t => t.Contains(typed, StringComparison.Ordinal));
    }

    /// <summary>Every text of the dump, at any depth (numbers are left out: a pin's digits may well be part of one).</summary>
    private static IEnumerable<string> Strings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => [e.GetString()!],
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Strings),
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Strings(p.Value).Prepend(p.Name)),
        _ => [],
    };

    /// <summary>
    /// Walks depth first, each object before its children; an object without "children" is a leaf.
    /// </summary>
    private static IEnumerable<JsonElement> Objects(JsonElement list)
    {
        foreach (var o in list.EnumerateArray())
        {
            yield return o;
            if (o.TryGetProperty("children", out var children))
                foreach (var c in Objects(children)) yield return c;
        }
    }
}
