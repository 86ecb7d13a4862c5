namespace Avtopark.Net.Tests.Support;

/// <summary>A test with a server of its own; the clients it adds are closed before the server when it ends.</summary>
public abstract class ServerTest : IDisposable
{
    protected readonly TestServer _server;
    private readonly List<TestClient> _clients = [];

    protected ServerTest(TestServer? server = null) => _server = server ?? new TestServer();

    /// <summary>Keeps <paramref name="client"/> for closing at the end and hands it back.</summary>
    protected TestClient Add(TestClient client)
    {
        _clients.Add(client);
        return client;
    }

    public void Dispose()
    {
        _clients.ForEach(c => c.Dispose());
        _server.Dispose();
        GC.SuppressFinalize(this);
    }
}
