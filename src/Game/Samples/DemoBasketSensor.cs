using System.Globalization;
using Engine;
using Game.Audio;

namespace Game.Samples;

/// <summary>Counts a basket, with confetti and the pick-up sound, when a ball drops down through the trigger under the rim.</summary>
public sealed class DemoBasketSensor : Component
{
    public TextMesh? Counter;
    public ParticleSystem? Celebration;

    public int Baskets { get; private set; }

    // The sound manager (its template, clips and the stored mute flag) is made with the scene, not at the first basket.
    protected override void Start() => _ = SoundManager.Instance;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || body.Velocity.Y >= 0) return;
        Baskets++;
        if (Counter != null) Counter.Text = Baskets.ToString(CultureInfo.InvariantCulture);
        Celebration?.Play();
        SoundManager.Instance.PlaySFX(SoundName.ITEM_GET);
    }
}
