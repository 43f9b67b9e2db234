using System.Collections;
using System.Globalization;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.Services;

namespace Game;

/// <summary>
/// The application root on "01.Global": fixes the display and input settings and the language when it
/// is created, owns the save object, plays the slow motion and runs the resume sequence. It lives for
/// the whole process.
/// </summary>
public partial class KvApplication : Behaviour
{
    public const int APP_SCREEN_WIDTH = 720;
    public const int APP_SCREEN_HEIGHT = 1280;

    /// <summary>The preference of the chosen language (a <c>KvLanguage</c> number).</summary>
    public const string KeyLanguage = "LANGUAGE";

    public const int LanguageEnglish = 10;
    public const int LanguageJapanese = 22;
    public const int LanguageKorean = 23;

    public static KvApplication? Static;

    /// <summary>The device's language by its English name ("Korean"); tests replace it.</summary>
    public static Func<string> deviceLanguage = DefaultDeviceLanguage;

    // The managers that read their state again on resume, by step; a step with no live manager is skipped.
    private static readonly Func<Task?>?[] resumeSteps = new Func<Task?>?[(int)ResumeStep.AdBuff + 1];

    [ResetsStatics(nameof(Static), nameof(deviceLanguage), nameof(resumeSteps), nameof(startFailed))]
    internal static void ResetStatics()
    {
        Static = null;
        deviceLanguage = DefaultDeviceLanguage;
        Array.Clear(resumeSteps);
        startFailed = false;
    }

    /// <summary>Gives a resume step its manager's routine; a manager made again replaces the earlier one's.</summary>
    public static void SetResumeStep(ResumeStep step, Func<Task?> run) => resumeSteps[(int)step] = run;

    /// <summary>Takes a resume step's routine away, only while it is still this manager's (a newer one may have replaced it).</summary>
    public static void ClearResumeStep(ResumeStep step, Func<Task?> run)
    {
        if (resumeSteps[(int)step] == run)
        {
            resumeSteps[(int)step] = null;
        }
    }

    /// <summary>A slow motion is running.</summary>
    public bool onSlowTime;

    /// <summary>A resume sequence is running.</summary>
    public bool resume_processing;

    /// <summary>When false, destruction saves the save object.</summary>
    public bool clearedPlayerPref;

    /// <summary>The running (or last) resume sequence.</summary>
    public Task? resumeTask { get; private set; }

    /// <summary>Vertical blanks per frame for a refresh rate: every refresh below 120 Hz, every second below 240 Hz, else every third.</summary>
    public static int VSyncCountFor(int refreshRate) => refreshRate switch
    {
        < 120 => 1,
        < 240 => 2,
        _ => 3,
    };

    /// <summary>The render resolution: 1280 high, as wide as the screen's aspect gives (single precision, truncated).</summary>
    public static (int Width, int Height) RenderResolution(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return (APP_SCREEN_WIDTH, APP_SCREEN_HEIGHT);
        }

        var width = (int)((float)screenWidth / screenHeight * APP_SCREEN_HEIGHT);
        return (width, APP_SCREEN_HEIGHT);
    }

    /// <summary>The language of a first start: Korean on a Korean device, English on any other.</summary>
    public static int DefaultLanguageFor(string deviceLanguageName) =>
        string.Equals(deviceLanguageName, "Korean", StringComparison.OrdinalIgnoreCase) ? LanguageKorean : LanguageEnglish;

    /// <summary>The stored language, choosing and storing the device's default when none is stored.</summary>
    public static int ReadOrChooseLanguage()
    {
        var language = PlayerPrefs.GetInt(KeyLanguage, -1);
        if (language == -1)
        {
            language = DefaultLanguageFor(deviceLanguage());
            PlayerPrefs.SetInt(KeyLanguage, language);
            PlayerPrefs.Save();
        }

        return language;
    }

    /// <summary>Plays a slow motion at <paramref name="scale"/> for <paramref name="duration"/> seconds of real time; ignored while one runs.</summary>
    public void SlowTime(float duration, float scale)
    {
        if (onSlowTime)
        {
            return;
        }

        onSlowTime = true;
        TimeScaleArbiter.SlowMotionStarted(scale);
        StartCoroutine(CoroutineSlowTime(duration));
    }

    /// <summary>A routine that ends once the given seconds of unscaled time have passed.</summary>
    public IEnumerator WaitforSecondUnscaled(float seconds)
    {
        var sum = 0f;
        while (sum < seconds)
        {
            sum += Time.unscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>Set when a root failed to start: start-up stops and no other root is built.</summary>
    public static bool startFailed;

    /// <summary>Exit code of a start-up stopped by a root that could not start.</summary>
    public const int StartFailedExitCode = 5;

    protected override void Awake()
    {
        try
        {
            StartRoot();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            startFailed = true;
            if (Static == this)
            {
                Static = null;
            }

            Debug.LogError($"the application root cannot start: {e.Message}; the game stops");
            gameObject.Host.RequestQuit(StartFailedExitCode);
        }
    }

    private void StartRoot()
    {
        var display = GraphicsSystem.Of(gameObject.Host).Display;
        display.TargetFrameRate = -1;
        display.VSyncCount = VSyncCountFor(Screen.currentResolution.refreshRate);
        Input.multiTouchEnabled = false;
        InitEncryptedPreferences();
        Static = this;
        var (width, height) = RenderResolution(Screen.width, Screen.height);
        Screen.SetResolution(width, height, true);
        SelectLanguage(ReadOrChooseLanguage());
        CreateSaveData();
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            StartResume();
        }
    }

    protected override void OnDestroy()
    {
        if (!clearedPlayerPref)
        {
            SaveOnDestroy();
        }

        if (Static == this)
        {
            Static = null;
        }

        JxEventListener.RemoveListener(this);
    }

    /// <summary>Starts the resume sequence unless one runs or the player is not signed in.</summary>
    public void StartResume()
    {
        if (resume_processing || SignInWatch.Current is not { isLogined: true })
        {
            return;
        }

        resumeTask = RunResumeAsync();
    }

    private async Task RunResumeAsync()
    {
        resume_processing = true;
        try
        {
            foreach (var step in (Func<Task?>?[])resumeSteps.Clone())
            {
                if (step?.Invoke() is { } task)
                {
                    await task;
                }
            }
        }
#pragma warning disable CA1031 // a failed step ends this sequence only; the next return starts a new one
        catch (Exception e)
#pragma warning restore CA1031
        {
            Debug.LogWarning($"KvApplication: resume stopped at a failed step: {e.Message}");
        }
        finally
        {
            resume_processing = false;
        }
    }

    private IEnumerator CoroutineSlowTime(float duration)
    {
        var start = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - start < duration)
        {
            yield return null;
        }

        TimeScaleArbiter.SlowMotionEnded();
        onSlowTime = false;
    }

    private static string DefaultDeviceLanguage() =>
        PlatformServices.Current?.Device.SystemLanguage ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
        {
            "ko" => "Korean",
            "ja" => "Japanese",
            _ => "English",
        };

    // Filled in by the parts that own the encrypted preferences, the table hub's language and the save object.
    partial void InitEncryptedPreferences();

    partial void SelectLanguage(int language);

    partial void CreateSaveData();

    partial void SaveOnDestroy();
}

/// <summary>The steps of the resume sequence, in the order they run.</summary>
public enum ResumeStep
{
    GameMaster,
    MagicBox,
    AdBuff,
}
