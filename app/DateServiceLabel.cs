using System.Collections;
using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>Asks the date service for the time once the screen starts and shows the answer (or why there is none) in its text.</summary>
internal sealed class DateServiceLabel : Component
{
    public Uri? BaseAddress { get; set; }

    protected override void Start()
    {
        if (BaseAddress != null) StartRoutine(Ask(BaseAddress));
    }

    private IEnumerator Ask(Uri baseAddress)
    {
        var text = SceneObject.GetComponent<Text>();
        var request = Host.Services.Http.Get(new Uri(baseAddress, "CheckDate").AbsoluteUri);
        yield return request;
        if (text == null) yield break;
        text.Content = request.Error == null ? $"Date service: {request.Text.Trim()}" : $"Date service unreachable: {request.Error}";
    }
}
