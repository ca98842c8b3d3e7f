/// <summary>What the attribution service reports about the install, app opens and invite links.</summary>
public interface IAttributionListener
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
    void onInviteLinkGenerated(string link);
    void onInviteLinkGeneratedFailure(string error);
    void onOpenStoreLinkGenerated(string link);
}
