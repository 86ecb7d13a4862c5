using Avtopark.Game.Core;
using Avtopark.Game.Garage;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Content.Models;

/// <summary>
/// The drivable cars at "Vehicles/" + car name: the body of <see cref="CarModels.BuildBody"/> on a rigid
/// body with a low centre of mass and a body collider, four wheel colliders at the wheel centres driving
/// the wheel models, a strut (shock absorber and spring) behind each wheel, a car controller that runs on
/// the model's physics record of the cars data file, head lamps that light the road, the customiser,
/// the game's car behaviour and the chase camera's framing. The root is inactive, so the customiser
/// builds the stored set-up when the car is placed and woken.
/// </summary>
public static class CarTemplates
{
    /// <summary>How a model drives, from the cars data file.</summary>
    private static CarPhysics PhysicsOf(string carName)
        => GameData.Current.Car(carName)?.physics ?? throw new ArgumentException($"No car named '{carName}' in the cars data", nameof(carName));

    /// <summary>Builds the inactive driving template of one car; <paramref name="struts"/> false leaves the wheel arches empty.</summary>
    public static GameObject Build(string carName, bool struts = true)
    {
        var shape = CarModels.Shape(carName);
        var physics = PhysicsOf(carName);
        var record = CarDataHolder.CreateCarTable()[carName];
        var car = CarModels.BuildBody(carName);
        car.SetActive(false);
        var t = car.transform;

        var rb = car.AddComponent<Rigidbody>();
        rb.mass = physics.massKg;
        rb.angularDrag = 0.1f;
        // Engine and floor pan sit low: a centre of mass near the axles' height keeps the tall cars upright in turns.
        rb.centerOfMass = new Vector3(0f, physics.centreOfMassHeightM, (shape.FrontAxle + shape.RearAxle) * 0.5f + 0.05f);
        AddColliders(car, shape);

        var wheels = AddWheels(car, shape, record.getWheelRadius, physics);
        var controller = car.AddComponent<CarController>();
        controller.physics = physics;
        controller._wheelTypeChoise = physics.wheelDrive;
        controller.useFuelConsumption = true;
        AddLamps(car, shape, controller);

        var customizer = car.AddComponent<VehicleCustomizer>();
        customizer.bodyColorRenderer = t.Find("MainBody")?.GetComponent<MeshRenderer>();
        customizer.windowGlassRenderer = t.Find("MainGlass")?.GetComponent<MeshRenderer>();
        for (int i = 0; i < CarModels.WheelSides.Length; i++)
        {
            string side = CarModels.WheelSides[i];
            customizer.wheelParents[i] = t.Find($"Wheels/WheelRoot_{side}/Wheel_{side}")?.gameObject;
            var brake = t.Find($"Brakes/Brake_{side}");
            customizer.brakes[i] = brake?.gameObject;
            customizer.wheelCaliper[i] = brake?.FindDeep("Caliper")?.GetComponent<MeshRenderer>();
            customizer.wheelColliders[i] = wheels[i];
            if (wheels[i].GetComponent<VehicleWheel>() is { } wheel) wheel.brakeModel = brake;
        }
        SuspensionModels.Add(car, shape, wheels, struts);
        CarDetail.AddLevels(car, shape, record);

        VehicleScript.Attach(car);
        Content.Arena.ArenaCarParts.Add(car, shape.HalfWidth, shape.Height, shape.Front, shape.Rear);
        var camera = car.AddComponent<CameraConfig>();
        camera.distance = (shape.Front - shape.Rear) * 0.5f + 4.2f;
        camera.height = shape.Height + 0.7f;
        camera.bumperOffset = new Vector3(0f, shape.Belt + 0.25f, shape.Front - 0.2f);
        camera.orbitDistance = camera.distance + 1f;
        return car;
    }

    private static void AddColliders(GameObject car, CarShape shape)
    {
        float length = shape.Front - shape.Rear;
        var lower = new GameObject("BodyCollider");
        lower.transform.SetParent(car.transform, false);
        lower.transform.localPosition = new Vector3(0f, (shape.Sill + shape.Belt) * 0.5f, (shape.Front + shape.Rear) * 0.5f);
        var box = lower.AddComponent<BoxCollider>();
        box.size = new Vector3(shape.HalfWidth * 2f, shape.Belt - shape.Sill, length);
        box.friction = 0.3f;

        float cabinFront = shape.Glasshouse[0].X, cabinRear = shape.Glasshouse[^1].X;
        var cabin = new GameObject("CabinCollider");
        cabin.transform.SetParent(car.transform, false);
        cabin.transform.localPosition = new Vector3(0f, (shape.Belt + shape.Height) * 0.5f, (cabinFront + cabinRear) * 0.5f);
        var cabinBox = cabin.AddComponent<BoxCollider>();
        cabinBox.size = new Vector3(shape.CabinHalfWidth * 2f, shape.Height - shape.Belt, cabinFront - cabinRear);
        cabinBox.friction = 0.3f;
    }

    /// <summary>
    /// One wheel collider per wheel at its wheel root's centre, in wheel order. They sit on their own
    /// objects: the wheel roots are the models the wheels move, and a collider must not ride on them.
    /// </summary>
    private static WheelCollider[] AddWheels(GameObject car, CarShape shape, float radius, CarPhysics physics)
    {
        var holder = new GameObject("WheelColliders");
        holder.transform.SetParent(car.transform, false);
        var result = new WheelCollider[CarModels.WheelSides.Length];
        for (int i = 0; i < result.Length; i++)
        {
            string side = CarModels.WheelSides[i];
            var root = car.transform.Find($"Wheels/WheelRoot_{side}")!;
            var go = new GameObject("WheelCollider_" + side);
            go.transform.SetParent(holder.transform, false);
            go.transform.localPosition = root.localPosition;
            var wc = go.AddComponent<WheelCollider>();
            wc.radius = radius;
            wc.mass = shape.WheelRadius >= 0.38f ? 24f : 18f;
            wc.suspensionDistance = physics.suspensionTravelM;
            wc.suspensionSpring = new JointSpring(physics.springNPerM, physics.damperNsPerM, RestCompression);
            wc.damperKnee = DamperKnee;
            wc.damperAboveKnee = DamperAboveKnee;
            // The mount sits above the wheel's centre by the travel the wheel hangs at rest, so a car standing on its
            // wheels shows them in the middle of their arches.
            wc.center = new Vector3(0f, (1f - RestCompression) * physics.suspensionTravelM, 0f);
            wc.forceAppPointDistance = 0.1f;
            var grip = wc.forwardFriction;
            grip.asymptoteValue = physics.lockedTyreGrip;
            wc.forwardFriction = grip;
            var cornering = wc.sidewaysFriction;
            // The sliding grip keeps the share of the peak a road tyre keeps.
            cornering.asymptoteValue = physics.corneringGrip * cornering.asymptoteValue / cornering.extremumValue;
            cornering.extremumValue = physics.corneringGrip;
            wc.sidewaysFriction = cornering;

            var wheel = go.AddComponent<VehicleWheel>();
            wheel.wheelCollider = wc;
            wheel.stockTravel = physics.suspensionTravelM;
            wheel.stockSpring = physics.springNPerM;
            wheel.stockDamper = physics.damperNsPerM;
            wheel.wheelModel = root;
            wheel.isFront = i % 2 == 0;
            wheel.canSteer = wheel.isFront;
            wheel.canHandbrake = !wheel.isFront;
            wheel.allWheelParticles.Add(TyreSmoke.Create(go.transform));
            result[i] = wc;
        }
        return result;
    }

    /// <summary>Share of the travel a wheel is compressed by at rest: the rest is left for landings and kerbs.</summary>
    public const float RestCompression = 0.35f;

    /// <summary>Compression speed (m/s) past which the dampers give way.</summary>
    public const float DamperKnee = 0.3f;

    /// <summary>Share of the damper rate each m/s past the knee adds.</summary>
    public const float DamperAboveKnee = 0.5f;

    /// <summary>Spot lights at the head lamps (low beams dipped and short, high beams long) and the lamp glow.</summary>
    private static void AddLamps(GameObject car, CarShape shape, CarController controller)
    {
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            controller.lowBeamLights.Add(HeadLight(car, side, shape, "LowBeam", 50f, 62f, 6.5f, 4.5f));
            controller.highBeamLights.Add(HeadLight(car, side, shape, "HighBeam", 90f, 36f, 8f, 1.5f));
        }
        var lamps = car.AddComponent<CarLamps>();
        lamps.headLamps = car.transform.Find("HeadLights")?.GetComponent<MeshRenderer>();
        lamps.tailLamps = car.transform.Find("TailLights")?.GetComponent<MeshRenderer>();
    }

    private static Light HeadLight(GameObject car, float side, CarShape shape, string name, float range, float angle, float intensity, float dip)
    {
        var lamp = new GameObject(name);
        lamp.transform.SetParent(car.transform, false);
        lamp.transform.localPosition = new Vector3(side * shape.Lamp.X, shape.Lamp.Y, shape.Front + 0.05f);
        lamp.transform.localRotation = Quaternion.Euler(dip, 0f, 0f);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Spot;
        light.range = range;
        light.spotAngle = angle;
        light.innerSpotAngle = angle * 0.6f;
        light.intensity = intensity;
        light.color = new Color(1f, 0.95f, 0.82f);
        light.important = true;
        light.enabled = false;
        return light;
    }
}
