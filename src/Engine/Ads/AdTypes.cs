namespace Engine.Ads;

/// <summary>What a load asks the network for; the default request asks for nothing in particular.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    /// <summary>An empty default request.</summary>
    public static AdRequest CreateDefault() => new();
}

/// <summary>A banner's size in density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 x 50.</summary>
    public static AdSize Banner => new(320, 50);
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Bottom = 0,
    Top = 1,
}

/// <summary>What the network reports once initialised.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(string networkName)
    {
        NetworkName = networkName;
    }

    public string NetworkName { get; }
}

/// <summary>The reward a rewarded video earned.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }

    public override string ToString() => $"{Amount} {Type}";
}

/// <summary>Why a load failed.</summary>
public enum LoadAdErrorCode
{
    /// <summary>The ad unit identifier is empty or not of the network's form.</summary>
    InvalidRequest = 0,

    /// <summary>No network connection, or the network did not answer.</summary>
    NetworkError = 1,

    /// <summary>The network answered but had no ad to give.</summary>
    NoFill = 2,
}

/// <summary>The failure of one load; its text form names the unit and the reason.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string adUnitId, LoadAdErrorCode code, string message)
    {
        AdUnitId = adUnitId;
        Code = code;
        Message = message;
    }

    public string AdUnitId { get; }

    public LoadAdErrorCode Code { get; }

    public string Message { get; }

    public override string ToString() => $"Ad failed to load ({Code}, unit '{AdUnitId}'): {Message}";
}
