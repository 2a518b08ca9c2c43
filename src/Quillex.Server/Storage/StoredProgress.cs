namespace Quillex.Server.Storage;

/// <summary>A device's row as stored.</summary>
internal sealed record StoredProgress(
    DeviceKey Device,
    string PhoneType,
    long HighScore,
    long Gems,
    string LevelStarString,
    string LevelScoreString,
    string Ratio,
    string PhoneName,
    bool Activated,
    int WelcomeGems);
