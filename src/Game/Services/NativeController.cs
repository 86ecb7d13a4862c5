namespace Avtopark.Game.Services;

/// <summary>
/// Lives for the whole game and sets up the analytics front once. The copy in the first scene survives
/// scene changes; copies that come with later scenes remove themselves.
/// </summary>
public class NativeController : Behaviour
{
    private sealed class Flags
    {
        public bool firstObject = true;
    }

    /// <summary>True until the surviving copy has started.</summary>
    public static bool firstObject
    {
        get => ContextLocal<Flags>.Get(() => new Flags()).firstObject;
        set => ContextLocal<Flags>.Get(() => new Flags()).firstObject = value;
    }

    protected override void Awake()
    {
        if (!firstObject)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        StatisticsUtil.init();
    }

    protected override void Start()
    {
        firstObject = false;
    }
}
