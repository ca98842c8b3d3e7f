using Engine;

/// <summary>
/// An asset-pack service that plays a scripted download: optionally waiting for Wi-Fi, then one progress value
/// per frame, then done or failed. Tests use it to drive the branches the installed stand-in never takes.
/// </summary>
public sealed class ScriptedAssetPackService : IAssetPackService
{
    /// <summary>When set, the size check fails with this code.</summary>
    public AssetDeliveryErrorCode SizeError = AssetDeliveryErrorCode.NoError;
    public bool StartsWaitingForWifi;
    /// <summary>The player's answer to the mobile-data dialog; accepting ends the wait for Wi-Fi.</summary>
    public bool AcceptCellular = true;
    public float[] Progress = [0.25f, 0.5f, 1f];
    /// <summary>When set, the retrieval ends with this error after the progress steps.</summary>
    public AssetDeliveryErrorCode FinalError = AssetDeliveryErrorCode.NoError;

    public List<string> SizeRequests { get; } = new();
    public int CellularDialogsShown { get; private set; }
    public double SizeAnsweredAt { get; private set; } = double.NaN;
    public double RetrievalDoneAt { get; private set; } = double.NaN;
    public ScriptedRequest? Request { get; private set; }

    public PlatformOperation<DownloadSizeResult> GetDownloadSize(string packName)
    {
        SizeRequests.Add(packName);
        var op = new PlatformOperation<DownloadSizeResult>();
        op.completed += _ => SizeAnsweredAt = Time.timeAsDouble;
        long bytes = SizeError == AssetDeliveryErrorCode.NoError ? 64L << 20 : 0;
        return op.CompleteNextFrame(new DownloadSizeResult(SizeError, bytes));
    }

    public IAssetPackRequest RetrieveAssetPack(string packName) => Request = new ScriptedRequest(this);

    public PlatformOperation<bool> ShowCellularDataConfirmation()
    {
        CellularDialogsShown++;
        var op = new PlatformOperation<bool>();
        op.completed += o => { if (o.result) Request?.WifiBack(); };
        return op.CompleteNextFrame(AcceptCellular);
    }

    /// <summary>Moves on one step at the end of every frame.</summary>
    public sealed class ScriptedRequest : IAssetPackRequest
    {
        readonly ScriptedAssetPackService script;
        int step = -1;
        bool waitingForWifi;

        public ScriptedRequest(ScriptedAssetPackService script)
        {
            this.script = script;
            waitingForWifi = script.StartsWaitingForWifi;
            Status = waitingForWifi ? AssetDeliveryStatus.WaitingForWifi : AssetDeliveryStatus.Pending;
            World.Current.FrameEnded += Advance;
        }

        public bool IsDone { get; private set; }
        public AssetDeliveryStatus Status { get; private set; }
        public float DownloadProgress { get; private set; }
        public AssetDeliveryErrorCode Error { get; private set; }

        /// <summary>Wi-Fi is back (or mobile data was allowed): the download goes on.</summary>
        public void WifiBack()
        {
            if (!waitingForWifi) return;
            waitingForWifi = false;
            Status = AssetDeliveryStatus.Pending;
        }

        void Advance()
        {
            if (IsDone || waitingForWifi) return;
            step++;
            if (step < script.Progress.Length)
            {
                Status = AssetDeliveryStatus.Retrieving;
                DownloadProgress = script.Progress[step];
                return;
            }
            Error = script.FinalError;
            Status = Error == AssetDeliveryErrorCode.NoError ? AssetDeliveryStatus.Available : AssetDeliveryStatus.Failed;
            IsDone = true;
            script.RetrievalDoneAt = Time.timeAsDouble;
            World.Current.FrameEnded -= Advance;
        }
    }
}
