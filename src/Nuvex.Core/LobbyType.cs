namespace Avtopark.Net;

/// <summary>Kinds of lobby. The game uses only the default kind; the type is part of a lobby's identity.</summary>
public enum LobbyType : byte
{
    Default = 0,
}
