using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The avatar chooser of the settings panel: one tile per figure found under the resources' "players/" models, in
/// name order, with the figure's picture where one is shipped beside the model (a plain drawn figure otherwise).
/// </summary>
internal static class AvatarChooser
{
    private const int TilesPerRow = 4;
    private const float Gap = 24f;

    /// <summary>Builds the chooser between <paramref name="top"/> and <paramref name="bottom"/> units from the panel's edges.</summary>
    public static CharacterSelect Build(SceneObject panel, EngineHost host, float top, float bottom)
    {
        var chooserObject = Node(panel, "CharacterSelect");
        Rect(chooserObject).Stretch(NightStyle.Margin, bottom, NightStyle.Margin, top);
        var chooser = chooserObject.AddComponent<CharacterSelect>();

        var figures = host.Resources.List("players", ResourceKind.Model)
            .Select(name => name[(name.LastIndexOf('/') + 1)..])
            .Distinct(StringComparer.Ordinal)
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
        if (figures.Count == 0) return chooser;

        int rows = (figures.Count + TilesPerRow - 1) / TilesPerRow;
        float width = NightStyle.ReferenceWidth - 2 * NightStyle.Margin;
        float tileWidth = (width - (TilesPerRow - 1) * Gap) / TilesPerRow;
        float height = NightStyle.ReferenceHeight - top - bottom;
        float tileHeight = Math.Min(tileWidth + 70, (height - (rows - 1) * Gap) / rows);

        for (int i = 0; i < figures.Count; i++)
        {
            int row = i / TilesPerRow, column = i % TilesPerRow;
            var id = figures[i];
            var tileObject = At(Node(chooserObject, id), new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(column * (tileWidth + Gap), -row * (tileHeight + Gap)), new Vector2(tileWidth, tileHeight));
            var frame = Stretch(Node(tileObject, "Frame"));
            Fill(Stretch(Node(frame, "Border")), CharacterTile.UnselectedColour);
            Fill(Stretch(Node(frame, "Backing"), 8, 8, 8, 8), NightStyle.Sky, catchesPointers: false);
            var picture = Stretch(Node(frame, "CharacterImage"), 16, 70, 16, 16);
            Fill(picture, Vector4.One, catchesPointers: false).PreserveAspect = true;
            var caption = Node(frame, "CharacterText");
            Rect(caption).Stretch(10, 10, 10, tileHeight - 70);
            Words(caption, "", NightStyle.SmallSize, NightStyle.Moon);

            var tile = tileObject.AddComponent<CharacterTile>();
            tile.characterID = id;
            tile.text = Caption(id);
            tile.image = GamePictures.Load(host, "players/" + id) ?? NightPictures.Figure(id);
            tile.charSelect = chooser;
        }
        return chooser;
    }

    /// <summary>"Boy1" reads "Boy 1": a space where letters meet digits.</summary>
    internal static string Caption(string id)
    {
        var text = new System.Text.StringBuilder(id.Length + 2);
        for (int i = 0; i < id.Length; i++)
        {
            if (i > 0 && char.IsDigit(id[i]) && !char.IsDigit(id[i - 1])) text.Append(' ');
            text.Append(id[i]);
        }
        return text.ToString();
    }
}
