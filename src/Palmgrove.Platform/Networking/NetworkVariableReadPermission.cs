namespace Palmgrove.Platform.Networking;

/// <summary>Who receives a replicated value. Every device does; the setting exists so declarations read as elsewhere.</summary>
public enum NetworkVariableReadPermission
{
    Everyone,
}
