namespace Velkor.Loading;

/// <summary>The kinds of loading indicator the service keeps.</summary>
public enum LoadingType
{
    None = 0,

    /// <summary>A spinner that turns until it is hidden.</summary>
    Common = 1,

    /// <summary>A progress bar with a percentage that follows one operation.</summary>
    Scene = 2,
}
