using System.Net.NetworkInformation;

/// <summary>
/// Whether the device has any network at all. The desktop asks the system for an interface that is up, not
/// counting loopback; tests may set the answer.
/// </summary>
public static class Reachability
{
    static bool? forced;

    public static bool HasNetwork
    {
        get
        {
            if (forced is { } answer) return answer;
            try
            {
                return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
            }
            catch (NetworkInformationException) { return true; }
        }
        set => forced = value;
    }

    public static void Reset() => forced = null;
}
