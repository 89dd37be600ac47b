using Wispwatch.Platform;

/// <summary>
/// Brings in an element once none of the given panels is shown any more, so that a first start asks one thing at a
/// time: the gate, then the location question with its explanation, then what the element asks.
/// </summary>
public class AfterPanels : Component
{
    /// <summary>The panels that must all be hidden first.</summary>
    public List<SceneObject> panels = new();

    /// <summary>The element shown (and so woken and started) once they are.</summary>
    public SceneObject? element;

    protected override void Update()
    {
        if (element == null || element.ActiveSelf)
        {
            Enabled = false;
            return;
        }
        foreach (var panel in panels)
            if (panel.ActiveInHierarchy) return;
        element.SetActive(true);
        Enabled = false;
    }
}
