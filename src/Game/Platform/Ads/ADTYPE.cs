/// <summary>What a rewarded advert pays for. The numbers are kept by the ads manager's callers.</summary>
public enum ADTYPE { REVIVE = 0, AWARDCOINS = 1, MATCHFEES = 2, LOOTBOX = 3, MULTIPLYCOINS = 4 }
