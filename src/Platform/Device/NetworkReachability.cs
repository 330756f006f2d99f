namespace DigitRun.Platform;

/// <summary>How the device can reach the network. Desktops report a local network or nothing.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
