using Engine;

namespace Game.Tests.Shell;

/// <summary>A headless run of the game's start-up scene with the given store services.</summary>
public sealed class ShellFixture : IDisposable
{
    public readonly EngineHost Host;
    public readonly LogCapture Log = Engine.Log.Capture();

    public ShellFixture(IAppUpdateService? updates = null, IAssetPackService? packs = null, SceneRegistry? registry = null)
    {
        PlatformServices.AppUpdates = updates ?? new StoreUpdateStandIn();
        PlatformServices.AssetPacks = packs ?? new AssetPackStandIn();
        Host = EngineHost.ForTests(registry ?? GameScenes.CreateRegistry());
    }

    public BundleManager Shell => BundleManager.Singleton ?? throw new InvalidOperationException("no shell");
    public string SceneName => SceneManager.GetActiveScene().name;
    public bool LoadingPanelUp => Shell.loadingPanel!.activeSelf;

    public void Start() => Host.Start();

    public bool RunUntilScene(string name, int maxFrames = 600) => Host.RunUntil(() => SceneName == name, maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        PlatformServices.Reset();
    }
}

/// <summary>The installed stand-in, noting when the pack check answered.</summary>
public sealed class TimedPackStandIn : IAssetPackService
{
    readonly AssetPackStandIn inner = new();
    public double SizeAnsweredAt = double.NaN;

    public PlatformOperation<DownloadSizeResult> GetDownloadSize(string packName)
    {
        var op = inner.GetDownloadSize(packName);
        op.completed += _ => SizeAnsweredAt = Time.timeAsDouble;
        return op;
    }

    public IAssetPackRequest RetrieveAssetPack(string packName) => inner.RetrieveAssetPack(packName);
    public PlatformOperation<bool> ShowCellularDataConfirmation() => inner.ShowCellularDataConfirmation();
}

/// <summary>A currency bar that notes whether the loading panel was already up when it was hidden.</summary>
public sealed class CurrencyBarStub : Behaviour, ICurrencyBar
{
    public readonly List<bool> PanelUpWhenHidden = new();

    public void HideMe() => PanelUpWhenHidden.Add(BundleManager.Singleton!.loadingPanel!.activeSelf);
}

/// <summary>Notes, at every render, which scene was open and whether the loading panel was up.</summary>
public sealed class RenderRecorder : IEngineSystem
{
    public readonly List<(string Scene, bool PanelUp)> Frames = new();

    public void Render() => Frames.Add((SceneManager.GetActiveScene().name, BundleManager.Singleton?.loadingPanel?.activeSelf ?? false));
}
