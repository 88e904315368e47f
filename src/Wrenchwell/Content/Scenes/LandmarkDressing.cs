using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;
using Wrenchwell.Locations;

namespace Wrenchwell.Content.Scenes;

/// <summary>
/// What a location's landmark carries besides its model: the beach with the nine ornament groups and the
/// <see cref="OrnamentsManager"/> that shows them, the reveal burst, and the tap area that opens the landmark shop.
/// </summary>
internal static class LandmarkDressing
{
    /// <summary>Size of the tap area around a landmark and its beach (landmark space).</summary>
    public static readonly Vector3 TapAreaSize = new(50f, 30f, 62f);

    public static OrnamentsManager Build(int number, Transform landmark)
    {
        Dictionary<string, List<GameObject>> groups = OrnamentModels.Build(number, landmark);
        GameObject holder = new("OrnamentsManager", landmark);
        holder.SetActive(false);
        OrnamentsManager manager = holder.AddComponent<OrnamentsManager>();
        manager.iceCream = groups[OrnamentGroups.IceCream];
        manager.palmsAndPlants = groups[OrnamentGroups.Palm];
        manager.bar = groups[OrnamentGroups.Bar];
        manager.buoys = groups[OrnamentGroups.Buoys];
        manager.chairs = groups[OrnamentGroups.Chairs];
        manager.stones = groups[OrnamentGroups.Stones];
        manager.lighthouse = groups[OrnamentGroups.Lighthouse];
        manager.aquaGun = groups[OrnamentGroups.Aquaguns];
        manager.lifeGuard = groups[OrnamentGroups.Lifeguards];
        manager.effectTemplate = RevealBurst(holder.transform);
        holder.SetActive(true);

        GameObject area = new("LandmarkTapArea", landmark);
        area.transform.localPosition = new Vector3(0f, TapAreaSize.Y * 0.5f, 3f);
        BoxCollider box = area.AddComponent<BoxCollider>();
        box.size = TapAreaSize;
        area.AddComponent<LandmarkTapArea>();
        return manager;
    }

    private static GameObject RevealBurst(Transform parent)
    {
        GameObject burst = new("RevealBurst", parent);
        burst.SetActive(false);
        ParticleSystem particles = burst.AddComponent<ParticleSystem>();
        particles.startColor = FloorColours.Coin;
        particles.burstCount = 24;
        particles.emissionRate = 0f;
        particles.startLifetime = 1.2f;
        particles.startSpeed = 5f;
        particles.startSize = 0.35f;
        particles.gravityModifier = 0.6f;
        particles.spreadAngle = 80f;
        particles.duration = 0.2f;
        return burst;
    }
}
