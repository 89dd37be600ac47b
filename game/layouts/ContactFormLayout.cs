using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The first start's contact form: a welcome, why the details are asked, the two inputs and Save (Enter in an input
/// saves). It has no Back: the form is the way into the game.
/// </summary>
internal static class ContactFormLayout
{
    /// <summary>Where the column's top stands, in reference units, while an input has the focus.</summary>
    public const float TypingTop = 320f;

    /// <summary>Builds the form, shown until the player has saved it once.</summary>
    public static SceneObject Build(SceneObject canvas, EngineHost host)
    {
        var form = Overlay(canvas, "ContactForm", NightStyle.Panel, active: !host.Settings.HasKey(SettingsKeys.FirstLoad));
        var column = form.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = TextAnchor.MiddleCenter;
        column.Spacing = 40;
        // While the player types, the texts make way and the column rises to its top padding: a band clear of the
        // screen's top edge that still ends above where a phone's keyboard comes up. The same padding below keeps the
        // column, texts and all, centred as before.
        column.Padding = new RectPadding(NightStyle.Margin, NightStyle.Margin, TypingTop, TypingTop);
        column.ChildControlWidth = false;
        const float formWidth = NightStyle.ReferenceWidth - 2 * NightStyle.Margin;

        var welcome = Node(form, "WelcomeText");
        Rect(welcome).SizeDelta = new Vector2(formWidth, 140);
        Words(welcome, "Welcome to the Wispwatch!", NightStyle.HeadingSize, NightStyle.Moon, bold: true);
        var details = Node(form, "DetailsText");
        Rect(details).SizeDelta = new Vector2(formWidth, 240);
        Words(details, "Leave your name and a way to reach you, so that the sponsors can tell you if you win the prize draw.",
            NightStyle.BodySize, NightStyle.Mist);

        var contact = form.AddComponent<ContactForm>();
        contact.welcomeText = welcome;
        contact.detailsText = details;
        contact.nameField = MakeInput(form, "NameField", "Your name");
        Rect(contact.nameField.SceneObject).SizeDelta = new Vector2(formWidth, NightStyle.FieldHeight);
        contact.contactField = MakeInput(form, "ContactField", "Email or phone");
        Rect(contact.contactField.SceneObject).SizeDelta = new Vector2(formWidth, NightStyle.FieldHeight);
        var save = MakeButton(form, "SaveButton", "Save", Kind.Primary, contact.saveInformation);
        Rect(save.SceneObject).SizeDelta = new Vector2(formWidth, NightStyle.ButtonHeight);
        EnterPresses(contact.nameField, save);
        EnterPresses(contact.contactField, save);
        return form;
    }
}
