using System.Security.Cryptography;
using Hollowmere.Classes;
using LocationTriggering;
using Wispwatch.Platform;

/// <summary>
/// The offers screen: the rear camera's picture full screen, a worker that looks for a sponsor's QR code in it about
/// once a second, and the result panel with the offer of the hunt area the code names. A player who cannot scan types
/// the area's offer code instead.
/// <para>
/// The worker and the main thread share the picture mailbox <see cref="c"/> (with its size and mirroring flag), the
/// found area and the stop request, always under one lock; the worker touches no screen element and reads only the
/// area registry and the code key. Leaving the screen wakes the worker and waits for it to end before the camera is
/// stopped.
/// </para>
/// </summary>
public class QRScanner : Component
{
    /// <summary>The debug line written when no camera faces away from the player.</summary>
    public const string NoBackCamera = "no back Camera";

    /// <summary>What the status line says until the offer's status is known.</summary>
    public const string CheckingStatus = "Checking Offer Status\nPlease Wait";

    /// <summary>What the code panel says when a typed code matches no area.</summary>
    public const string InvalidCode = "Invalid Code, Please try again.";

    /// <summary>The line shown for a QR code that is not one of the game's.</summary>
    public const string ForeignCode = "This is not a Wispwatch code";

    /// <summary>The status line of a caught area's offer.</summary>
    public const string CaughtStatus = "You caught this area's spirit!\nShow this screen to the sponsor to claim your offer.";

    /// <summary>The status line of an offer already claimed.</summary>
    public const string ClaimedStatus = "This offer has already been claimed.";

    /// <summary>How long the worker waits between two attempts, in milliseconds.</summary>
    public const int DecodePauseMilliseconds = 1000;

    /// <summary>How long the worker waits for the main thread to hand it a fresh picture, in milliseconds.</summary>
    public const int FreshPictureWaitMilliseconds = 500;

    /// <summary>Seconds the status line says "Checking" before it tells what the player can do.</summary>
    public const float StatusDelaySeconds = 0.6f;

    /// <summary>Seconds the line about a foreign code stays after the last one was seen.</summary>
    public const float ForeignCodeSeconds = 2.5f;

    public SceneObject? resultPanel;
    public Image? logo;
    public Text? title;
    public Text? result;
    public SceneObject? scanPanel;
    public InputField? codeField;
    public CanvasScaler? mainCanvas;

    /// <summary>An offer has been found; once true it stays true until the screen is left. Shared with the worker.</summary>
    public bool panelOpen { get { lock (_shared) return _panelOpen; } }

    /// <summary>The area whose offer was found last. Shared with the worker.</summary>
    public HuntArea? currentArea { get { lock (_shared) return _currentArea; } }

    /// <summary>The camera reports its picture vertically mirrored. Shared with the worker.</summary>
    public bool invert { get { lock (_shared) return _invert; } }

    public ICameraPicture? camTexture;
    public RawImage? background;
    public AspectRatioFitter? fit;
    public Thread? QRThread;

    /// <summary>The picture handed to the worker, RGBA rows bottom to top; null while the worker may take a new one.</summary>
    public byte[]? c { get { lock (_shared) return _c; } }

    /// <summary>Width of the camera picture in pixels. Shared with the worker.</summary>
    public int W { get { lock (_shared) return _w; } }

    /// <summary>Height of the camera picture in pixels. Shared with the worker.</summary>
    public int H { get { lock (_shared) return _h; } }

    /// <summary>The worker must stop. Shared with the worker.</summary>
    public bool isQuit { get { lock (_shared) return _isQuit; } }

    /// <summary>The open offer belongs to a caught area not yet entered in the prize draw.</summary>
    public bool entering;

    /// <summary>The open offer's status is being checked.</summary>
    public bool checking;

    /// <summary>The camera picture has been aligned.</summary>
    public bool camAlgined;

    /// <summary>The name of the area whose offer is shown (set in the layout).</summary>
    public Text? areaName;

    /// <summary>The element that shows the line about a foreign code (set in the layout).</summary>
    public SceneObject? foreignCodeNotice;

    /// <summary>The element that says the screen cannot scan (no usable code key, no camera); set in the layout.</summary>
    public SceneObject? problemNotice;

    /// <summary>The text of <see cref="problemNotice"/>.</summary>
    public Text? problemText;

    /// <summary>Decoding attempts the worker has finished on a picture (for tests and the debug panel).</summary>
    public int DecodeAttempts { get { lock (_shared) return _attempts; } }

    /// <summary>Times the main thread has handed a picture to the worker.</summary>
    public int PicturesHanded { get; private set; }

    private readonly object _shared = new();
    private byte[]? _c;
    private int _w, _h;
    private bool _invert, _isQuit, _panelOpen;
    private HuntArea? _currentArea;
    private int _attempts, _foreignCodes, _decodeErrors;
    private string? _lastDecodeError;
    private readonly ManualResetEventSlim _wake = new(false);

    private byte[] _frame = [];
    private int _foreignCodesShown, _decodeErrorsLogged;
    private float _foreignNoticeLeft, _statusLeft;
    private HuntArea? _shownArea;
    private bool _pausedByDisable;
    private IQrCodeReaderFactory? _readers;
    private PictureRequest? _logoRequest;
    private LocationTriggerCollection<HuntArea>? _registry;

    protected override void Start()
    {
        CanvasScaling.MatchHeightOnWideScreens(Host, mainCanvas);
        if (LocationHandle.locations == null) LocationHandle.loadAreas(Host);
        _registry = LocationHandle.locations;
        resultPanel?.SetActive(false);
        foreignCodeNotice?.SetActive(false);
        problemNotice?.SetActive(false);

        var backgroundObject = SceneObject.Find("LAR_BackgroundCamera/UI_Background/Background");
        background = backgroundObject?.GetComponent<RawImage>();
        fit = backgroundObject?.GetComponent<AspectRatioFitter>();
        if (background != null) background.Enabled = true;

        // Without the key no scanned code can be read: say so now rather than fail at the first code.
        if (OfferCodeKey.Problem is { } keyProblem)
        {
            Host.Log.Error("offers: " + keyProblem);
            ShowProblem("Scanning is not available: " + keyProblem + "\nYou can still type an offer code.");
            return;
        }

        var device = ChooseCamera(Host.Services.Cameras.Devices, Host.Log);
        if (device == null)
        {
            ShowProblem("This phone has no camera to scan with.\nYou can still type an offer code.");
            return;
        }
        camTexture = Host.Services.Cameras.Open(device.Name, Host.ScreenWidth / 2, Host.ScreenHeight / 2);
        camTexture.Play();
        if (background != null) background.Texture = camTexture.Texture;
        TakePictureSize();

        _readers = Host.Services.QrCodes;
        QRThread = new Thread(DecodeQR) { IsBackground = true, Name = "QR decoding" };
        QRThread.Start();
    }

    /// <summary>
    /// The camera the screen opens: the first device that does not face the player; with none, the second device of the
    /// list (as the phones this was made for list their cameras), after the debug line "no back Camera"; null when the
    /// list has fewer than two devices then.
    /// </summary>
    public static CameraDevice? ChooseCamera(IReadOnlyList<CameraDevice> devices, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(devices);
        foreach (var device in devices)
            if (!device.IsFrontFacing) return device;
        log.Log(NoBackCamera);
        return devices.Count > 1 ? devices[1] : null;
    }

    protected override void OnEnable()
    {
        if (camTexture == null) return;
        TakePictureSize();
        if (_pausedByDisable)
        {
            _pausedByDisable = false;
            camTexture.Play();
        }
    }

    protected override void OnDisable()
    {
        if (camTexture == null || !camTexture.IsPlaying) return;
        camTexture.Pause();
        _pausedByDisable = true;
    }

    protected override void OnDestroy()
    {
        lock (_shared) _isQuit = true;
        _wake.Set();
        // The worker may be in the middle of a decode: the picture and the registry it holds stay valid until it ends.
        bool ended = true;
        if (QRThread is { } worker && worker != Thread.CurrentThread && !worker.Join(TimeSpan.FromSeconds(5)))
        {
            ended = false;
            Host.Log.Error("offers: the QR decoding worker did not stop within 5 s");
        }
        camTexture?.Stop();
        if (ended) _wake.Dispose();
        _logoRequest?.Dispose();
        _logoRequest = null;
    }

    protected override void Update()
    {
        var camera = camTexture;
        if (camera != null)
        {
            bool empty;
            lock (_shared) empty = _c == null;
            if (empty && camAlgined) HandOver(camera);
            if (!camAlgined && camera.Width > 100)
            {
                fixCamera();
                camAlgined = true;
            }
        }

        ReportWorker();
        ShowOffer();
    }

    /// <summary>Aligns the shown picture with the camera's rotation and mirroring, once real pictures arrive.</summary>
    public void fixCamera()
    {
        var camera = camTexture;
        if (camera == null) return;
        bool mirrored = camera.VideoVerticallyMirrored;
        lock (_shared)
        {
            _invert = mirrored;
            _w = camera.Width;
            _h = camera.Height;
        }
        if (background == null) return;
        int angle = camera.VideoRotationAngle;
        background.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, (mirrored ? 180 : 0) - angle);
        float aspect = camera.Width / (float)camera.Height;
        if (fit != null) fit.AspectRatio = aspect;
        if (angle is 90 or -90)
        {
            float s = 1f / aspect;
            background.Transform.LocalScale = new System.Numerics.Vector3(s, s, s);
        }
        background.UvRect = mirrored ? new UiRect(1, 0, -1, 1) : new UiRect(0, 0, 1, 1);
    }

    /// <summary>
    /// Checks the typed code: the spaces a phone keyboard adds before and after it dropped, lower-cased (the same way on
    /// every phone, whatever its language), and compared exactly with every area's offer code.
    /// </summary>
    public void submitCode()
    {
        if (codeField == null) return;
        var typed = codeField.Text.Trim().ToLowerInvariant();
        bool matched = false;
        if (LocationHandle.locations == null) LocationHandle.loadAreas(Host);
        foreach (var area in LocationHandle.locations!)
        {
            if (!string.Equals(area.offerCode, typed, StringComparison.Ordinal)) continue;
            lock (_shared)
            {
                _currentArea = area;
                _panelOpen = true;
            }
            codeField.SceneObject.Parent?.SetActive(false);
            matched = true;
        }
        if (!matched && codeField.SceneObject.Parent?.FindChild("CodeText")?.GetComponent<Text>() is { } words)
            words.Content = InvalidCode;
    }

    /// <summary>Hides the code panel and shows the scanning overlay again.</summary>
    public void closeCodePanel()
    {
        codeField?.SceneObject.Parent?.SetActive(false);
        scanPanel?.SetActive(true);
    }

    /// <summary>Back to the home screen.</summary>
    public void goBack() => Host.LoadScreen("HomeScreen");

    /// <summary>
    /// The worker: one reader for its whole life. Every second (or at once when asked to stop) it empties the mailbox,
    /// waits for the main thread to put the newest picture in it, and looks for a code there, so what it reads is at
    /// most a frame old rather than a second.
    /// </summary>
    public void DecodeQR()
    {
        var reader = _readers!.Create();
        var registry = _registry;
        while (true)
        {
            _wake.Wait(DecodePauseMilliseconds);
            byte[]? picture = null;
            int width = 0, height = 0;
            lock (_shared)
            {
                if (_isQuit) return;
                _c = null;
            }
            for (int waited = 0; picture == null && waited < FreshPictureWaitMilliseconds; waited += 5)
            {
                _wake.Wait(5);
                lock (_shared)
                {
                    if (_isQuit) return;
                    picture = _c;
                    width = _w;
                    height = _h;
                    reader.TryInverted = _invert;
                }
            }
            // No picture came (the camera is paused or not yet aligned): try again at the next pass.
            if (picture == null) continue;

            HuntArea? found = null;
            bool foreign = false;
            string? error = null;
            try
            {
                var text = reader.Decode(picture, width, height);
                if (text != null)
                {
                    try
                    {
                        var plain = EntryModel.Decrypt(text);
                        // About one foreign code in 256 ends in bytes that look like padding; what it decrypts to is then
                        // noise, not a text anyone wrote.
                        if (IsPrintable(plain)) found = registry?.FindByID(plain);
                        else foreign = true;
                    }
                    catch (Exception e) when (e is FormatException or CryptographicException)
                    {
                        foreign = true;
                    }
                }
            }
            catch (Exception e)
            {
                // A broken attempt must not end the worker; the main thread logs it.
                error = e.GetType().Name + ": " + e.Message;
            }

            lock (_shared)
            {
                if (found != null)
                {
                    _currentArea = found;
                    _panelOpen = true;
                }
                if (foreign) _foreignCodes++;
                if (error != null)
                {
                    _decodeErrors++;
                    _lastDecodeError = error;
                }
                _attempts++;
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="text"/> is text a person could have written: no control characters, no bytes that were not
    /// UTF-8 (decoded as U+FFFD) and no halves of surrogate pairs. The empty text counts as printable.
    /// </summary>
    public static bool IsPrintable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c) || c == '\uFFFD') return false;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    private void TakePictureSize()
    {
        var camera = camTexture;
        if (camera == null) return;
        lock (_shared)
        {
            _w = camera.Width;
            _h = camera.Height;
        }
    }

    // The mailbox is empty, so the worker is done with the last picture and its array can take the next one.
    private void HandOver(ICameraPicture camera)
    {
        int width = camera.Width, height = camera.Height, bytes = width * height * 4;
        if (_frame.Length != bytes) _frame = new byte[bytes];
        camera.GetPixels32(_frame);
        lock (_shared)
        {
            _c = _frame;
            _w = width;
            _h = height;
        }
        PicturesHanded++;
    }

    private void ReportWorker()
    {
        int foreign, errors;
        string? lastError;
        lock (_shared)
        {
            foreign = _foreignCodes;
            errors = _decodeErrors;
            lastError = _lastDecodeError;
        }
        if (errors != _decodeErrorsLogged)
        {
            _decodeErrorsLogged = errors;
            Host.Log.Warning("offers: a QR decoding attempt failed: " + lastError);
        }
        if (foreign != _foreignCodesShown)
        {
            _foreignCodesShown = foreign;
            _foreignNoticeLeft = ForeignCodeSeconds;
            foreignCodeNotice?.SetActive(true);
        }
        else if (_foreignNoticeLeft > 0)
        {
            _foreignNoticeLeft -= Host.Time.DeltaTime;
            if (_foreignNoticeLeft <= 0) foreignCodeNotice?.SetActive(false);
        }
    }

    private void ShowOffer()
    {
        bool open;
        HuntArea? area;
        lock (_shared)
        {
            open = _panelOpen;
            area = _currentArea;
        }
        if (!open)
        {
            if (resultPanel != null && resultPanel.ActiveSelf) resultPanel.SetActive(false);
            return;
        }

        if (resultPanel != null && !resultPanel.ActiveSelf && area != null)
        {
            resultPanel.SetActive(true);
            // The panel keeps this offer even when another area's code is scanned later.
            _shownArea = area;
            if (title != null) title.Content = area.offerText ?? "";
            if (areaName != null) areaName.Content = area.title ?? "";
            if (result != null) result.Content = CheckingStatus;
            LoadLogo(area.offerImage);
            scanPanel?.SetActive(false);
            foreignCodeNotice?.SetActive(false);
            _statusLeft = StatusDelaySeconds;
        }

        if (area != null)
        {
            if (!area.completed || area.drawEntered) checking = true;
            else if (!entering)
            {
                entering = true;
                checking = true;
            }
        }

        if (_statusLeft > 0)
        {
            _statusLeft -= Host.Time.DeltaTime;
            if (_statusLeft <= 0 && result != null && _shownArea != null) result.Content = StatusOf(_shownArea);
        }
    }

    /// <summary>What the player can do with the offer of <paramref name="area"/>, judged from what the phone knows.</summary>
    public static string StatusOf(HuntArea area)
    {
        ArgumentNullException.ThrowIfNull(area);
        if (area.offerClaimed) return ClaimedStatus;
        if (area.completed) return CaughtStatus;
        var name = string.IsNullOrEmpty(area.title) ? "this area" : area.title;
        return $"Catch the spirit of {name} first,\nthen show this screen to the sponsor.";
    }

    // Read and decoded off the main thread; the panel shows the logo in the frame it is ready. A missing logo is no error.
    private void LoadLogo(string? offerImage)
    {
        _logoRequest?.Dispose();
        _logoRequest = null;
        if (logo == null || string.IsNullOrEmpty(offerImage)) return;
        var request = Host.Pictures.Load("Logos/" + offerImage);
        _logoRequest = request;
        request.Completed += done =>
        {
            if (ReferenceEquals(done, _logoRequest) && logo != null) logo.Picture = done.Texture;
        };
    }

    private void ShowProblem(string message)
    {
        if (problemText != null) problemText.Content = message;
        problemNotice?.SetActive(true);
    }
}
