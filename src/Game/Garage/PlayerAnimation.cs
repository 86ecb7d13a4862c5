namespace Avtopark.Game.Garage;

/// <summary>Moves and turns a character from the movement axes and feeds its animator the walk values.</summary>
public class PlayerAnimation : Behaviour
{
    public Animator? animator;
    public float moveSpeed;
    public float rotationRate;
    public float roatationSpeed;

    protected override void Update()
    {
        float v = Input.GetAxis("Vertical");
        float h = Input.GetAxis("Horizontal");
        if (animator is not null)
        {
            animator.SetFloat("Vertical", MathF.Abs(v));
            animator.SetFloat("Horizontal", h);
        }
        // The step is per frame, as the walk was tuned that way.
        transform.position += transform.forward * (v * moveSpeed) + transform.right * (h * moveSpeed);
        transform.Rotate(0f, h * rotationRate * roatationSpeed * Time.deltaTime, 0f);
    }
}
