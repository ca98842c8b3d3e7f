public sealed partial class zq_LoginWoxDataBase
{
    /// <summary>The page the start sequence GETs to see whether the network works; empty: the backend host's "/probe".</summary>
    public string ConnectivityProbeUrl = "";

    public string GetProbeUrl()
    {
        if (!string.IsNullOrEmpty(ConnectivityProbeUrl)) return ConnectivityProbeUrl;
        return Uri.TryCreate(GetPhpFolder(), UriKind.Absolute, out var folder) ? folder.GetLeftPart(UriPartial.Authority) + "/probe" : "";
    }
}
