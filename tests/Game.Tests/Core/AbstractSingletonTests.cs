/*
 * Checks that a component built on AbstractSingleton is reachable through Hub.Instance from its
 * creation until its destruction, with the value held per HeadlessHost. One test walks a host
 * through that life cycle, then asks a second host, which must still see null.
 */
using Avtopark.Game.Core;

namespace Avtopark.Game.Tests.Core;

public class AbstractSingletonTests
{
    private sealed class Hub : AbstractSingleton<Hub>
    {
    }

    [Fact]
    public void Copy_stores_itself_when_created_and_clears_itself_when_destroyed()
    {
        using var host = new HeadlessHost();
        using var other = new HeadlessHost();
        host.Invoke(() =>
        {
            Assert.Null(Hub.Instance);

            // An inactive object's component does not register, so destroying it later must leave
            // the live instance alone.
            var inactive = new GameObject("Waiting");
            inactive.SetActive(false);
            inactive.AddComponent<Hub>();
            Assert.Null(Hub.Instance);

            var hub = new GameObject("Hub").AddComponent<Hub>();
            Assert.Same(hub, Hub.Instance);

            Object.DestroyImmediate(inactive);
            Assert.Same(hub, Hub.Instance);
            Object.DestroyImmediate(hub.gameObject);
            Assert.Null(Hub.Instance);
        });
        other.Invoke(() => Assert.Null(Hub.Instance));
    }
}
