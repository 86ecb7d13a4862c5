using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>An entry of the kill dashboard: a player (for the robot, the master client) and its kills; actor number 0 is the robot.</summary>
public sealed record PlayerAndKills(int kills, Player nuvexPlayer, bool isBot, int actorNumber);
