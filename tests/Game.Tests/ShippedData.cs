using System.Runtime.CompilerServices;
using Avtopark.Content.Data;

namespace Avtopark.Game.Tests;

/// <summary>Tests of the game's classes that run without a registered game read the shipped cars and wheels.</summary>
internal static class ShippedData
{
#pragma warning disable CA2255 // A test assembly sets up its own process once; nothing else loads it.
    [ModuleInitializer]
    internal static void Install() => ContentData.InstallAsDefault();
#pragma warning restore CA2255
}
