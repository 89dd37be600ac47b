using Wispwatch.Platform;

/// <summary>
/// Asks for the camera and keeps the process-wide camera permission state (<see cref="_isAuthorized"/>) up to date once
/// a second; the map screen reads it to decide whether AR capture is offered.
/// </summary>
public class CameraPermission : Component
{
    /// <summary>Handlers of a state change, given the new state.</summary>
    public delegate void OnVariableChangeDelegate(int newVal);

    /// <summary>A notice for the other phone platform: hidden on waking, never shown.</summary>
    public SceneObject? textNotAuthorizedIOS;

    /// <summary>The notice shown while the state is <see cref="PermissionStates.NOT_AUTHORIZED"/>.</summary>
    public SceneObject? textNotAuthorizedAndroid;

    /// <summary>Raised with true when the state becomes <see cref="PermissionStates.AUTHORIZED"/>.</summary>
    public event Action<bool>? onAuthorized;

    /// <summary>Raised with false when the state becomes <see cref="PermissionStates.NOT_AUTHORIZED"/>.</summary>
    public event Action<bool>? onNotAuthorized;

    /// <summary>Raised on every change of the state.</summary>
    public event OnVariableChangeDelegate? OnVariableChange;

    /// <summary>The state, shared by the whole process (see <see cref="PermissionStates"/>).</summary>
    public static int _isAuthorized;

    /// <summary>The panel shown while the camera permission is being requested.</summary>
    public SceneObject? locationPanel;

    /// <summary>The permission has been checked or requested by this component.</summary>
    public bool permissionRequested;

    /// <summary>The state; writing a new value raises <see cref="OnVariableChange"/>.</summary>
    public int isAuthorized
    {
        get => _isAuthorized;
        set
        {
            if (_isAuthorized == value) return;
            _isAuthorized = value;
            OnVariableChange?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        isAuthorized = PermissionStates.DEFAULT;
        textNotAuthorizedIOS?.SetActive(false);
        textNotAuthorizedAndroid?.SetActive(false);
        OnVariableChange += stateChanged;
        CheckIsAuthorized();
        InvokeRepeating(CheckIsAuthorized, 2f, 1f);
    }

    protected override void Start()
    {
        var permissions = Host.Services.Permissions;
        if (!permissions.IsGranted(PermissionNames.Camera))
        {
            permissionRequested = true;
            locationPanel?.SetActive(true);
            permissions.Request(PermissionNames.Camera);
        }
        else
        {
            isAuthorized = PermissionStates.AUTHORIZED;
            permissionRequested = true;
        }
    }

    protected override void OnDestroy() => OnVariableChange -= stateChanged;

    /// <summary>
    /// Re-reads the permission. While the phone's question is still up nothing is announced: a player who takes longer
    /// than the first check to answer has not refused.
    /// </summary>
    public void CheckIsAuthorized()
    {
        var permissions = Host.Services.Permissions;
        if (!permissionRequested)
            isAuthorized = PermissionStates.DEFAULT;
        else if (permissions.IsGranted(PermissionNames.Camera))
            isAuthorized = PermissionStates.AUTHORIZED;
        else if (!permissions.IsAsking(PermissionNames.Camera))
            isAuthorized = PermissionStates.NOT_AUTHORIZED;
    }

    private void stateChanged(int newVal)
    {
        if (newVal == PermissionStates.NOT_AUTHORIZED) onNotAuthorized?.Invoke(false);
        else if (newVal == PermissionStates.AUTHORIZED) onAuthorized?.Invoke(true);
        textNotAuthorizedAndroid?.SetActive(newVal == PermissionStates.NOT_AUTHORIZED);
    }
}
