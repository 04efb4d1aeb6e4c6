using WordParty.Platform.Engine;

namespace WordParty.Storage;

/// <summary>The start-up screen: the game's title and a loading animation while the game gets ready.</summary>
public sealed partial class SplashScene : SceneController
{
    private TextLabel Title = null!;
    private LoadingDots Loading = null!;

    protected override void Start()
    {
        TargetFrameRate = 60;
    }
}
