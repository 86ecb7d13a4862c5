using Avtopark.Game.Core;

namespace Avtopark.Game.Play;

/// <summary>A coin on a map: it spins and pays <see cref="price"/> to whatever touches it first.</summary>
public class CoinScript : Behaviour
{
    public int price = 200;

    protected override void Update() => transform.Rotate(0f, 4f, 0f, Space.World);

    protected override void OnTriggerEnter(Collider other)
    {
        PlayerModel.instance.money += price;
        Object.Destroy(gameObject);
    }
}
