using System.Numerics;
using Engine;

namespace Game.Vehicle.Cars;

/// <summary>
/// The measures of one car model built of boxes: the lower body, the cabin on it, where the cabin sits
/// along the body, the paint colours it is offered in and a sign on the roof (a taxi sign, a light bar).
/// </summary>
public sealed record CarModel(
    VehicleList Name,
    Vector3 BodySize,
    Vector3 CabinSize,
    float CabinOffset,
    float Mass,
    Color[] Paints,
    Color? RoofSign = null,
    float PitchOffset = 0f);
