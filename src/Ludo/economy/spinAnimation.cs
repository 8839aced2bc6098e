using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>Turns a decorative object about z a fixed number of degrees each frame; mostly one way, now and then the other.</summary>
public class spinAnimation : Component
{
    public float spin_speed = 0.5f;
    public int spin_direction = 1;

    public override void OnEnable() => spin_direction = host.EffectsRandom.Range(1, 11) == 1 ? 1 : -1;

    public override void Update() => transform.Rotate(new Vector3(0, 0, spin_speed * spin_direction));
}
