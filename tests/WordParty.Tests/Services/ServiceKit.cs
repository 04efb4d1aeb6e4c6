using System.Buffers.Binary;
using WordParty.Platform;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using WordParty.State;
using WordParty.Storage;
using WordParty.Tests.Storage;

namespace WordParty.Tests.Services;

/// <summary>A scene with nothing on it, standing in for the main menu.</summary>
internal sealed class BareScene : SceneController
{
    protected override void BuildLayout(SceneRoot root) => root.Add(Ui.Backdrop());
}

/// <summary>A scene whose start runs an action (an advert placement check, say), with one button over the canvas.</summary>
internal sealed class ActionScene(Action<ActionScene> start) : SceneController
{
    public int Taps;
    public int Backs;

    protected override void BuildLayout(SceneRoot root)
    {
        root.Add(Ui.Backdrop());
        root.Add(Ui.PrimaryButton("SceneButton", "Go", 70, 444, 400)).AddClick(() => Taps++);
    }

    protected override void Start() => start(this);

    protected override void Update(double deltaSeconds)
    {
        if (BackPressed) Backs++;
    }
}

internal static class ServiceKit
{
    public const string CheckMarker = "schema.org/WebPage";

    /// <summary>A check page whose first 80 characters hold the marker.</summary>
    public const string OnlinePage = "<!doctype html><html itemscope=\"\" itemtype=\"http://schema.org/WebPage\" lang=\"fa\"><head>";

    /// <summary>Boots the start-up screen with a fresh database in the data directory and a bare "MainScene".</summary>
    public static HeadlessGame BootSplash(Action<AppSettings> configure, string? dataDirectory = null, Action<string>? prepare = null)
    {
        return HeadlessGame.Boot("SplashScene", scenes => scenes.Set<BareScene>(SplashScene.NextScene), new HeadlessOptions
        {
            DataDirectory = dataDirectory,
            PrepareDataDirectory = dir =>
            {
                var db = Path.Combine(dir, DataService.DefaultName);
                if (!File.Exists(db)) ShippedDatabase.Create(db);
                prepare?.Invoke(dir);
            },
            ConfigureApp = app =>
            {
                app.ConfigServer = "";
                app.OnlineCheckUrl = "";
                app.OnlineCheckMarker = CheckMarker;
                app.OnlineCheckTimeoutSeconds = 2;
                app.RemoteWaitSeconds = 8;
                configure(app);
            },
        });
    }

    /// <summary>
    /// Runs frames of 1/60 s while real work completes, with a short real pause between them, until
    /// <paramref name="condition"/> holds; false after <paramref name="maxFrames"/> frames.
    /// </summary>
    public static bool Pump(this HeadlessGame h, Func<bool> condition, int maxFrames = 1500)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            h.Frame();
            Thread.Sleep(2);
        }
        return condition();
    }

    public static SplashScene Splash(this HeadlessGame h) =>
        h.Controller as SplashScene ?? throw new InvalidOperationException($"The scene is {h.Scene}, not the start-up screen.");

    /// <summary>Waits (bounded) for the connectivity check to answer.</summary>
    public static void AwaitCheck(this HeadlessGame h) =>
        Assert.True(h.Pump(() => h.Controller is not SplashScene s || s.internet != 0), "the connectivity check never answered");

    /// <summary>A PNG of the given size: a valid signature and header (all the headless decoder reads).</summary>
    public static byte[] Png(int width, int height, int extraBytes = 16)
    {
        var b = new byte[33 + extraBytes];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        b[24] = 8;
        b[25] = 2;
        return b;
    }

    public static Picture Sentinel() => new(3, 3, Png(3, 3), ".png");

    /// <summary>The configuration answer with both flags as given and the two picture addresses on the server.</summary>
    public static string Config(LoopbackServer server, string adactive, string eventstatus, string? extra = null) =>
        "{\"updateforce\":\"0\",\"updateversion\":\"11\",\"updatedescrb\":[\"خط یک\",\"خط دو\"]," +
        $"\"adactive\":\"{adactive}\",\"adlink\":\"https://example.org/ad\",\"adimage\":\"{server.Url("/ad.png")}\"," +
        $"\"eventstatus\":\"{eventstatus}\",\"eventimage\":\"{server.Url("/event.png")}\"{extra}}}";

    public static void ResetState() => Variables.ResetAllForTests();
}
