/// <summary>Destroys its object after <see cref="Seconds"/> of game time: for one-shot effects.</summary>
public class DestroyAfter : Behaviour
{
    public float Seconds = 2f;

    private float age;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= Seconds) Destroy(GameObject);
    }
}
