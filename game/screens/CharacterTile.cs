using System.Numerics;
using Wispwatch.Platform;

/// <summary>One figure of the avatar chooser; a tap chooses it, the frame's colour marks the choice.</summary>
public class CharacterTile : Component, IPointerClickHandler
{
    /// <summary>The frame of the chosen figure (212, 16, 3), opaque.</summary>
    public static readonly Vector4 SelectedColour = new(212 / 255f, 16 / 255f, 3 / 255f, 1f);

    /// <summary>The frame of every other figure (209, 159, 74), opaque.</summary>
    public static readonly Vector4 UnselectedColour = new(209 / 255f, 159 / 255f, 74 / 255f, 1f);

    public Texture? image;
    public string text = "";
    public string characterID = "";
    public CharacterSelect? charSelect;
    public Image? border;

    protected override void Start()
    {
        var first = SceneObject.Children.Count > 0 ? SceneObject.Children[0] : null;
        if (first == null) return;
        var caption = first.FindChild("CharacterText")?.GetComponent<Text>();
        if (caption != null) caption.Content = text;
        var picture = first.FindChild("CharacterImage")?.GetComponent<Image>();
        if (picture != null)
        {
            picture.Picture = image;
            picture.Enabled = image != null;
        }
        border = first.FindChild("Border")?.GetComponent<Image>();

        // The chooser starts before its tiles, so its first highlight finds no frame yet: a tile shows the stored
        // choice itself once it has its frame.
        if (charSelect != null) select(charSelect.chosen(Host.Settings) == characterID);
    }

    public void OnPointerClick(PointerEventData eventData) => charSelect?.setSelected(characterID);

    /// <summary>Colours the frame; does nothing while the tile has no frame.</summary>
    public void select(bool selected)
    {
        if (border == null) return;
        border.Colour = selected ? SelectedColour : UnselectedColour;
    }
}
