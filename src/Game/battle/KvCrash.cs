using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The debris of a block that crashes into the rampart: its pieces fly off from where the template placed
/// them, spinning, and the whole object goes back to the pool after a second.
/// </summary>
public class KvCrash : Behaviour
{
    /// <summary>How long debris flies before it goes back to the pool (game seconds).</summary>
    public const float Lifetime = 1f;

    public Rigidbody[] arrayRigidBody = [];

    public Vector3[] arrayOriginLocalPosition = [];

    public Quaternion[] arrayOriginLocalRotate = [];

    public float elapsedTime;

    protected override void Awake()
    {
        arrayOriginLocalPosition = new Vector3[arrayRigidBody.Length];
        arrayOriginLocalRotate = new Quaternion[arrayRigidBody.Length];
        for (var i = 0; i < arrayRigidBody.Length; i++)
        {
            arrayOriginLocalPosition[i] = arrayRigidBody[i].transform.localPosition;
            arrayOriginLocalRotate[i] = arrayRigidBody[i].transform.localRotation;
        }
    }

    /// <summary>Throws every piece from its recorded placement along the impact, with a random kick and spin.</summary>
    public void Crash(Vector3 inImpactVector)
    {
        elapsedTime = 0f;
        for (var i = 0; i < arrayRigidBody.Length; i++)
        {
            var body = arrayRigidBody[i];
            body.transform.localPosition = arrayOriginLocalPosition[i];
            body.transform.localRotation = arrayOriginLocalRotate[i];
            body.velocity = (inImpactVector * 5f) + new Vector3(GameRandom.Range(-5f, 5f), GameRandom.Range(10f, 35f), GameRandom.Range(-5f, 5f));
            body.angularVelocity = new Vector3(GameRandom.Range(-640f, 640f), GameRandom.Range(-640f, 640f), GameRandom.Range(-640f, 640f));
        }
    }

    protected override void Update()
    {
        elapsedTime += Time.deltaTime;
        if (elapsedTime > Lifetime)
        {
            elapsedTime = 0f;
            JxObjectPool.Static?.Return(gameObject);
        }
    }
}
