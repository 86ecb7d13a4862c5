namespace Avtopark.Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void TopMostGraphicTakesThePress_LaterSiblingsAndHigherCanvasesFirst()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        host.Invoke(() =>
        {
            var low = UiBuilder.Canvas("Low", sortingOrder: 5);
            var a = UiBuilder.Button("UnderSibling", low, 100, 100);
            var b = UiBuilder.Button("OverSibling", low, 150, 100);
            a.onClick.AddListener(() => clicks.Add("UnderSibling"));
            b.onClick.AddListener(() => clicks.Add("OverSibling"));

            // Created first, so earlier in hierarchy, yet on top by its sorting order.
            var high = UiBuilder.Canvas("High", sortingOrder: 10);
            high.transform.SetAsFirstSibling();
            var top = UiBuilder.Button("OnHighCanvas", high, 900, 100);
            top.onClick.AddListener(() => clicks.Add("OnHighCanvas"));
            var cover = UiBuilder.Button("Covered", low, 900, 100);
            cover.onClick.AddListener(() => clicks.Add("Covered"));
        });
        host.Step();

        host.Click(UiBuilder.Screen(host, 170, 150));   // overlap of the two siblings
        host.Click(UiBuilder.Screen(host, 120, 150));   // only the lower sibling
        host.Click(UiBuilder.Screen(host, 950, 150));   // both canvases
        host.Click(UiBuilder.Screen(host, 1500, 900));  // nothing

        Assert.Equal(new[] { "OverSibling", "UnderSibling", "OnHighCanvas" }, clicks);
        Assert.Empty(host.Errors);
    }
}
