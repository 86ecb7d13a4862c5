using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Garage;

/// <summary>
/// The scrolling list of catalogue disks or tyres on the wheels page of the tuning overlay. Each step
/// highlights the new entry, shows it in the info block, stores its list position for the car on display
/// and has the overlay mount it at once, free of charge. The arrows are always there, and a tap on an
/// entry of either list steps straight to it.
/// </summary>
public class ChooseDisksAndTyres : Behaviour
{
    /// <summary>Which catalogue a chooser lists; also selects the car's stored chooser position.</summary>
    public enum DiskOrTyre { Disk = 0, Tyre = 1 }

    /// <summary>Height of one list entry plus the gap below it, in the list's own units.</summary>
    public const float EntryHeight = 75f, EntryGap = 10f;

    /// <summary>Width of the list.</summary>
    public const float ListWidth = 100f;

    /// <summary>The list scrolls only while the highlighted entry is at least this far from the centre mark.</summary>
    private const float ScrollDeadZone = 3f;

    public DiskOrTyre diskOrTyre;

    /// <summary>The point towards which the highlighted entry is scrolled.</summary>
    public GameObject? center;

    /// <summary>Speed of the scrolling and of the info block's slide.</summary>
    public int momentum = 8;

    /// <summary>Template of one list entry; it carries an image.</summary>
    public GameObject? wheelsExample;

    /// <summary>The info block: child 2 the icon frame (its child 0 the icon), 4 a frame holding the name text, 5 a lock mark, 6 a buy button.</summary>
    public GameObject? initializeBlock;

    /// <summary>Where the info block slides to.</summary>
    public GameObject? blockCenter;

    public GameObject? wheelIconParent;
    public Image? wheelIcon;
    public Text? wheelPrice;
    public GameObject? lockMark;
    public Button? buy;

    public WheelChooserRing list = new();

    /// <summary>The highlighted entry's item.</summary>
    public Transform? currentTransform;

    /// <summary>This chooser's input routine (disks or tyres).</summary>
    public Action? catchInputDelegate;

    public Color32 disksUiColor;

    /// <summary>Caption that repeats the info block's text.</summary>
    public Text? diskIndexOrTyreName;

    public GameObject? moveUp;
    public GameObject? moveDown;

    /// <summary>The entry shown in the info block.</summary>
    public WheelChooserRing.CustomDataHolder? dataHolderRefferenceForBuyButtonListener;

    private readonly List<string> entryNames = new();

    public ChooseDisksAndTyres() => disksUiColor = WheelChooserRing.HighlightColor;

    /// <summary>Name of the list item of entry <paramref name="index"/>; a tap on it is polled under this name.</summary>
    public static string EntryName(DiskOrTyre kind, int index) => kind + "Entry" + index;

    protected override void Awake()
    {
        if (initializeBlock is null) return;
        var block = initializeBlock.transform;
        wheelIconParent = block.GetChild(2).gameObject;
        wheelIcon = wheelIconParent.transform.GetChild(0).GetComponent<Image>();
        wheelPrice = block.GetChild(4).GetChild(0).GetComponent<Text>();
        lockMark = block.GetChild(5).gameObject;
        buy = block.GetChild(6).GetComponent<Button>();
        // Wheels are mounted free of charge: the buy button stays but does nothing.
        buy?.onClick.AddListener(static () => { });

        catchInputDelegate = diskOrTyre == DiskOrTyre.Tyre ? getTyreInputs : getDiskInputs;
        buildList();
        showArrows();
    }

    private void buildList()
    {
        var entries = Wheels.Instance.getDiskorWheel(diskOrTyre);
        if (entries is null || wheelsExample is null) return;
        int n = entries.Count;
        var rt = gameObject.MakeRectTransform();
        rt.sizeDelta = new Vector2(ListWidth, EntryHeight * n + EntryGap * n);

        int i = 0;
        foreach (var entry in entries.Values)
        {
            var item = Instantiate(wheelsExample, transform);
            item.name = EntryName(diskOrTyre, i);
            item.SetActive(true);
            var itemRect = item.MakeRectTransform();
            // Entries stack from the top, each in its own slot of the list's height.
            itemRect.anchorMin = new Vector2(0.5f, 1f);
            itemRect.anchorMax = new Vector2(0.5f, 1f);
            itemRect.pivot = new Vector2(0.5f, 0.5f);
            itemRect.anchoredPosition = new Vector2(0f, -(i * (EntryHeight + EntryGap) + EntryHeight / 2f));
            item.transform.localScale = new Vector3(WheelChooserRing.FreshScale, WheelChooserRing.FreshScale, WheelChooserRing.FreshScale);
            var image = item.GetComponent<Image>();
            if (image is not null)
            {
                var icon = Resources.Load<Sprite>(entry.iconPath);
                image.sprite = icon is null ? null : new Sprite(icon.texture, icon.rect, icon.name);
                image.color = WheelChooserRing.DimColor.ToColor();
            }
            list.AddLast(new WheelChooserRing.CustomDataHolder(item.transform, entry));
            entryNames.Add(item.name);
            i++;
        }
    }

    protected override void OnEnable()
    {
        if (list.head is null) return;
        if (currentTransform is not null) WheelChooserRing.setLook(currentTransform, WheelChooserRing.DimColor, WheelChooserRing.DimScale);
        var record = MainMenuManager.HasLiveInstance ? MainMenuManager.Instance.currentCustomizableCarDataHolder : null;
        int position = record?.getAlreadySelectedCarDiskTyreSiblingIndex(diskOrTyre) ?? 0;
        var data = list.getLastChoosedData(position);
        if (data is null) return;
        currentTransform = data.currentTransform;
        initializeBlockInfo(data);
        WheelChooserRing.setLook(currentTransform, disksUiColor, WheelChooserRing.HighlightScale);
    }

    /// <summary>Shows an entry in the info block, which then slides in from its resting place.</summary>
    private void initializeBlockInfo(WheelChooserRing.CustomDataHolder data)
    {
        dataHolderRefferenceForBuyButtonListener = data;
        if (initializeBlock is not null)
        {
            var lp = initializeBlock.transform.localPosition;
            initializeBlock.transform.localPosition = new Vector3(0f, lp.Y, 0f);
        }
        if (wheelIcon is not null)
        {
            wheelIcon.sprite = data.currentTransform?.GetComponent<Image>()?.sprite;
            wheelIcon.color = disksUiColor.ToColor();
        }
        if (wheelPrice is not null) wheelPrice.text = data.currentDiskTyreInfo?.DisplayName ?? "";
        wheelIconParent?.SetActive(true);
    }

    protected override void Update()
    {
        catchInputDelegate?.Invoke();
        showArrows();

        float step = Mathf.Clamp01(Time.deltaTime * momentum);
        if (currentTransform is not null && currentTransform.IsAlive && center is not null)
        {
            float a = currentTransform.position.Y - center.transform.position.Y;
            if (a >= ScrollDeadZone || a <= -ScrollDeadZone)
            {
                var lp = transform.localPosition;
                transform.localPosition = Vector3.Lerp(lp, new Vector3(lp.X, lp.Y - a, lp.Z), step);
            }
        }
        if (initializeBlock is not null && blockCenter is not null)
            initializeBlock.transform.position = Vector3.Lerp(initializeBlock.transform.position, blockCenter.transform.position, step);
        if (diskIndexOrTyreName is not null && wheelPrice is not null) diskIndexOrTyreName.text = wheelPrice.text;
    }

    /// <summary>Both arrows of both lists stay on screen: a car on its stock wheels can step from the first tap.</summary>
    private void showArrows()
    {
        moveUp?.SetActive(true);
        moveDown?.SetActive(true);
    }

    /// <summary>Disk steps: the arrows, or a tap on a list entry, which steps straight to it.</summary>
    public void getDiskInputs()
    {
        if (InputManager.getSingleTouchBool(CustomizationNames.DiskMoveUp)) stepTo(list.movePrevious(), DiskOrTyre.Disk);
        if (InputManager.getSingleTouchBool(CustomizationNames.DiskMoveDown)) stepTo(list.moveNext(), DiskOrTyre.Disk);
        int tapped = tappedEntry();
        if (tapped >= 0) stepTo(list.moveToIndex(tapped), DiskOrTyre.Disk);
    }

    /// <summary>Tyre steps: the arrows, or a tap on a list entry, like the disks.</summary>
    public void getTyreInputs()
    {
        if (InputManager.getSingleTouchBool(CustomizationNames.TyreMoveUp)) stepTo(list.movePrevious(), DiskOrTyre.Tyre);
        if (InputManager.getSingleTouchBool(CustomizationNames.TyreMoveDown)) stepTo(list.moveNext(), DiskOrTyre.Tyre);
        int tapped = tappedEntry();
        if (tapped >= 0) stepTo(list.moveToIndex(tapped), DiskOrTyre.Tyre);
    }

    private int tappedEntry()
    {
        int tapped = -1;
        for (int i = 0; i < entryNames.Count; i++)
            if (InputManager.getSingleTouchBool(entryNames[i])) tapped = i;
        return tapped;
    }

    private void stepTo(WheelChooserRing.CustomDataHolder? data, DiskOrTyre kind)
    {
        SoundEffects.playSound(SoundEffects.instance?.nfsClick);
        if (data?.currentTransform is not { } item) return;
        initializeBlockInfo(data);
        currentTransform = item;
        var record = MainMenuManager.HasLiveInstance ? MainMenuManager.Instance.currentCustomizableCarDataHolder : null;
        record?.setAlreadySelectedCarDiskTyreSiblingIndex(item.GetSiblingIndex(), kind);
        if (kind == DiskOrTyre.Disk)
        {
            if (data.currentDiskTyreInfo is Disks disk) RealTimeVehicleModification.setDiskDelegate?.Invoke(disk);
            PlayerModel.instance.CanChangeTyre = true;
        }
        else if (data.currentDiskTyreInfo is Tyres tyre)
        {
            RealTimeVehicleModification.setTyreDelegate?.Invoke(tyre);
        }
    }
}
