using Engine;

/// <summary>Destroys its object once it has lived <see cref="deathtimer"/> seconds.</summary>
public class ECdestroyMe : Behaviour
{
    public float timer;
    public float deathtimer = 10f;

    public override void Update()
    {
        timer += Time.DeltaTime;
        if (timer >= deathtimer) Destroy(SceneObject);
    }
}
