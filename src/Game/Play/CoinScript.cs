using Avtopark.Game.Core;

namespace Avtopark.Game.Play;

/// <summary>
/// A coin on a map: it spins and pays <see cref="price"/> to whatever touches it first. The online modes
/// have none: the race and the arena pay their prizes and kills only (on a shared map the other player's
/// car would pay this player, and the race's first metres would pay both the same coins), so a coin of a
/// map played online takes itself away when it starts.
/// </summary>
public class CoinScript : Behaviour
{
    public int price = 200;

    protected override void Start()
    {
        if (GameManager.Instance.gameType is Enums.GameType.Online or Enums.GameType.Arena) Object.Destroy(gameObject);
    }

    protected override void Update() => transform.Rotate(0f, 4f, 0f, Space.World);

    protected override void OnTriggerEnter(Collider other)
    {
        PlayerModel.instance.money += price;
        Object.Destroy(gameObject);
    }
}
