/// <summary>Which position source the AR rig starts.</summary>
public enum gpsModes
{
    /// <summary>Start the phone's location service when the screen starts.</summary>
    Builtin = 0,
    /// <summary>Start nothing.</summary>
    NativeToolkit = 1,
    /// <summary>Start nothing.</summary>
    Off = 2,
}
