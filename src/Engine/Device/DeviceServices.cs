namespace Engine.Device;

/// <summary>Network reachability, system language, screen sleep, quitting.</summary>
public sealed class DeviceServices
{
    private readonly Runtime runtime;

    internal DeviceServices(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public bool IsNetworkReachable => !runtime.Options.Offline;

    public void Quit() => runtime.RequestQuit();
}
