using Wispwatch.Platform;

/// <summary>One figure of the avatar chooser; a tap chooses it, the frame's colour marks the choice.</summary>
public class CharacterTile : Component, IPointerClickHandler
{
    public static readonly Color SelectedColour = Color.FromBytes(212, 16, 3);
    public static readonly Color UnselectedColour = Color.FromBytes(209, 159, 74);

    public Texture? image;
    public string text = "";
    public string characterID = "";
    public CharacterSelect? charSelect;
    public Image? border;

    protected internal override void Start()
    {
        var first = SceneObject.Children.Count > 0 ? SceneObject.Children[0] : null;
        if (first == null) return;
        var caption = first.FindChild("CharacterText")?.GetComponent<Text>();
        if (caption != null) caption.text = text;
        var picture = first.FindChild("CharacterImage")?.GetComponent<Image>();
        if (picture != null) picture.texture = image;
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
        border.color = selected ? SelectedColour : UnselectedColour;
    }
}
