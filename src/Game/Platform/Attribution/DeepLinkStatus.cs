/// <summary>What the attribution service found when the app was opened through a link.</summary>
public enum DeepLinkStatus { FOUND, NOT_FOUND, ERROR }
