using Avtopark.Game.Garage;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Content.Models;

/// <summary>
/// What the computer-driven chasers (the police and the arena's robot) share: a garage car's template without
/// the player's customiser, car behaviour and camera set-up, tuned by its cars-file record and driven by a
/// chasing AI driver.
/// </summary>
public static class ChaseCars
{
    /// <summary>The car's template with the player's own components, the struts in its wheel arches and the close-up wheels taken off.</summary>
    public static GameObject Build(string model, string name)
    {
        // The struts are twelve small parts that only the player's own garage shows off; a chaser is seen from outside.
        var car = CarTemplates.Build(model, struts: false);
        car.name = name;
        // Nor is it seen close up: its wheels start at their near meshes.
        CarDetail.DropCloseUp(car.transform);
        foreach (var c in car.GetComponents<Component>())
            if (c is VehicleCustomizer or VehicleScript or CameraConfig) Object.DestroyImmediate(c);
        return car;
    }

    /// <summary>Tunes the car's engine, top speed and mass by its record and hands it to a chasing AI driver.</summary>
    public static AIDriver Drive(GameObject car, ChaseCarSpec spec)
    {
        var controller = car.GetComponent<CarController>()!;
        controller.physics = controller.physics with
        {
            engineTorqueNm = controller.physics.engineTorqueNm * spec.engineTorqueScale,
            topSpeedKmh = spec.topSpeedKmh,
        };
        if (car.GetComponent<Rigidbody>() is { } rigid) rigid.mass *= spec.massScale;
        controller.useFuelConsumption = false;
        controller.engineRunning = true;

        var ai = car.AddComponent<AIDriver>();
        ai.carController = controller;
        ai._AIType = AIType.ChaseTarget;
        ai.limitSpeed = true;
        ai.maximumSpeed = spec.chaseSpeedKmh;
        if (spec.ramDistanceM is { } ram) ai.ramDistance = ram;
        return ai;
    }
}
