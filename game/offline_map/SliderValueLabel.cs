using Wispwatch.Platform;

/// <summary>Shows a slider's whole-number value in a text, rewritten only when the value changes.</summary>
public class SliderValueLabel : Component
{
    public Slider? slider;
    public Text? text;
    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (slider == null || text == null) return;
        int v = (int)slider.Value;
        if (v == _shown) return;
        _shown = v;
        text.Content = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
