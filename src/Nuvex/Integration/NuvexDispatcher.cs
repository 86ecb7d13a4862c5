
namespace Avtopark.Net.Integration;

/// <summary>Ties the client to the frame loop: events at the start of a frame, outgoing states after LateUpdate.</summary>
internal sealed class NuvexDispatcher : EngineSubsystem
{
    public override int Order => -100;

    internal NuvexSession? Session { get; set; }

    public override void BeforeFrame() => Session?.BeforeFrame();

    public override void AfterLateUpdate() => Session?.AfterLateUpdate();

    public override void Dispose() => Session?.Dispose();
}
