using Wispwatch.Platform;

/// <summary>A button target that returns to the map screen.</summary>
public class Events : Component
{
    public void BackToMain() => Host.LoadScreen("Main");
}
