namespace Avtopark.Game.Garage;

/// <summary>
/// The entries of one wheel chooser as a circular doubly linked list that knows which entry is
/// highlighted. Stepping dims the item left behind and highlights the one reached.
/// </summary>
public class WheelChooserRing
{
    /// <summary>The chooser's steel blue; entries differ only in alpha and size.</summary>
    public static readonly Color32 HighlightColor = new(163, 187, 211, 255);

    public static readonly Color32 DimColor = new(163, 187, 211, 50);

    public const float DimScale = 0.8f;
    public const float HighlightScale = 1f;

    /// <summary>Size of an item straight after the list is built, before any step touched it.</summary>
    public const float FreshScale = 0.7f;

    /// <summary>One list entry: its item on screen and the catalogue entry it shows.</summary>
    public class CustomDataHolder
    {
        public Transform? currentTransform;
        public Wheel? currentDiskTyreInfo;

        public CustomDataHolder(Transform? currentTransform, Wheel? currentDiskTyreInfo)
        {
            this.currentTransform = currentTransform;
            this.currentDiskTyreInfo = currentDiskTyreInfo;
        }
    }

    public class Node
    {
        public Node? next;
        public Node? prev;
        public CustomDataHolder data;

        public Node(CustomDataHolder data) => this.data = data;
    }

    public Node? head;

    /// <summary>The highlighted node.</summary>
    public Node? globalCurrent;

    /// <summary>The last node appended.</summary>
    public Node? current;

    /// <summary>The data of the first node, or null in an empty list.</summary>
    public CustomDataHolder? Head => head?.data;

    /// <summary>Number of nodes.</summary>
    public int Count { get; private set; }

    /// <summary>Appends an entry; from the second entry on the list closes into a ring. The highlight goes back to the head.</summary>
    public void AddLast(CustomDataHolder data)
    {
        var node = new Node(data);
        if (head is null)
        {
            head = node;
        }
        else
        {
            current!.next = node;
            node.prev = current;
            node.next = head;
            head.prev = node;
        }
        current = node;
        globalCurrent = head;
        Count++;
    }

    /// <summary>Highlights the next entry (the first after the last) and returns it.</summary>
    public CustomDataHolder? moveNext() => moveTo(globalCurrent?.next ?? globalCurrent);

    /// <summary>Highlights the previous entry (the last before the first) and returns it.</summary>
    public CustomDataHolder? movePrevious() => moveTo(globalCurrent?.prev ?? globalCurrent);

    /// <summary>Highlights the entry at <paramref name="index"/> counted from the head (wrapping) and returns it.</summary>
    public CustomDataHolder? moveToIndex(int index) => moveTo(nodeAt(index));

    /// <summary>
    /// Makes the entry <paramref name="siblingIndex"/> steps from the head the highlighted one, without
    /// changing any looks. Positions past the end wrap round, so a car's stock wheel index lands on an entry.
    /// </summary>
    public CustomDataHolder? getLastChoosedData(int siblingIndex)
    {
        var node = nodeAt(siblingIndex);
        if (node is null) return null;
        globalCurrent = node;
        return node.data;
    }

    private Node? nodeAt(int index)
    {
        var node = head;
        for (int i = 0; i < index && node?.next is not null; i++) node = node.next;
        return node;
    }

    private CustomDataHolder? moveTo(Node? target)
    {
        if (target is null) return null;
        if (globalCurrent is not null) setLook(globalCurrent.data.currentTransform, DimColor, DimScale);
        setLook(target.data.currentTransform, HighlightColor, HighlightScale);
        globalCurrent = target;
        return target.data;
    }

    /// <summary>Gives an entry's item a colour and a uniform size.</summary>
    public static void setLook(Transform? item, Color32 color, float scale)
    {
        if (item is null || !item.IsAlive) return;
        var image = item.GetComponent<Image>();
        if (image is not null) image.color = color.ToColor();
        item.localScale = new Vector3(scale, scale, scale);
    }
}
