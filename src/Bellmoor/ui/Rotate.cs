using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Spins its object about its own z axis at <see cref="rotationSpeed"/>.z degrees a second (10 once enabled).</summary>
public class Rotate : Component
{
    public Vector3 rotationSpeed;

    protected override void Awake() => rotationSpeed.Z = 10f;

    protected override void Update() => transform.Rotate(new Vector3(0, 0, Time.deltaTime * rotationSpeed.Z));
}
