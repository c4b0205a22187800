namespace Palmgrove.Platform.Networking;

// Where a remote call made on this device goes.
internal enum CallRoute
{
    Refused,
    RunHere,
    Send,
}
