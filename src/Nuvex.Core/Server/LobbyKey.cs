namespace Avtopark.Net.Server;

/// <summary>A lobby is a name and a type; rooms are matched only within one lobby.</summary>
internal readonly record struct LobbyKey(string Name, byte Type)
{
    public static readonly LobbyKey Default = new("", 0);

    public override string ToString() => Name.Length == 0 ? "(default lobby)" : $"\"{Name}\"";
}
