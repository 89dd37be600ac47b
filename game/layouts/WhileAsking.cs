using Wispwatch.Platform;

/// <summary>
/// Keeps the panel it sits on (one that explains a phone's permission question) up only while that question is up: the
/// moment the player has answered, the panel goes, so it never stands, buttonless, over what comes next. What the answer
/// means for the game is still told by whoever watches the permission.
/// </summary>
internal sealed class WhileAsking : Component
{
    /// <summary>The permission whose question the panel explains.</summary>
    public string permission = "";

    protected override void Update()
    {
        if (!Host.Services.Permissions.IsAsking(permission)) SceneObject.SetActive(false);
    }
}
