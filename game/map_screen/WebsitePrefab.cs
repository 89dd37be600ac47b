using Wispwatch.Platform;

/// <summary>The pop-up asking whether to go to a web site: yes opens it, no closes the pop-up.</summary>
public class WebsitePrefab : Component
{
    public Button? YesButton;
    public Button? NoButton;
    public Text? text;
    public string destination = "";

    /// <summary>Asks about the site <paramref name="name"/> at <paramref name="address"/>.</summary>
    public void setDestination(string name, string address)
    {
        destination = address;
        if (text != null) text.Content = "Do you want to go to the " + name + " website?";
    }

    /// <summary>Hides the pop-up and destroys it.</summary>
    public void closePopup()
    {
        SceneObject.SetActive(false);
        SceneObject.Destroy();
    }

    /// <summary>Closes the pop-up, then opens the site (if it is an http or https address).</summary>
    public void gotoWebsite()
    {
        var host = Host;
        closePopup();
        WebAddress.Open(host, destination);
    }
}
