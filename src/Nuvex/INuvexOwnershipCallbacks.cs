namespace Avtopark.Net;

public interface INuvexOwnershipCallbacks
{
    /// <summary>A player asked for a view; every client hears it, and whoever decides calls <see cref="NuvexView.TransferOwnership(Player)"/>.</summary>
    void OnOwnershipRequest(NuvexView targetView, Player requestingPlayer);

    /// <summary>The server applied a transfer; it is the same, in the same order, on every client.</summary>
    void OnOwnershipTransfered(NuvexView targetView, Player? previousOwner);
}
