using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Host.Vehicle;

/// <summary>What <see cref="CarRig.Build"/> made, for the builder of the car's looks.</summary>
/// <param name="Controller">The car controller on the root.</param>
/// <param name="Body">The rigid body on the root.</param>
/// <param name="Collider">The body's box collider, on the root.</param>
/// <param name="Wheels">The wheels in order front left, front right, rear left, rear right.</param>
public sealed record CarParts(CarController Controller, RigidBody Body, BoxCollider Collider, IReadOnlyList<Wheel> Wheels);

/// <summary>
/// Puts a drivable car together on a root object: body, collider, the four wheels (each a pivot that
/// steers and a spinner that rolls, with a tyre drawn on it) and the controller. The looks of the body
/// are left to the caller; add them under the root (and more wheel parts under each spinner).
/// </summary>
public static class CarRig
{
    /// <summary>Colour of the tyres the rig draws.</summary>
    public static readonly Rgba TyreColor = new(28, 28, 30);

    /// <summary>Adds body, collider, wheels, controller and (unless told not to) sounds to <paramref name="root"/>.</summary>
    public static CarParts Build(SceneObject root, CarTuning tuning, bool withSound = true)
    {
        Engine engine = root.Engine;
        CarParts parts = null!;
        engine.Build(() =>
        {
            var body = new RigidBody { Mass = tuning.Mass, CenterOfMass = new Vector3(0, tuning.CenterOfMassHeight, 0), AngularDrag = 0.1f, Friction = 0.1f };
            root.AddComponent(body);

            // The body box sits on the clearance and stops short of the wheels' reach below.
            float height = tuning.Size.Y - tuning.GroundClearance;
            var collider = new BoxCollider
            {
                Size = new Vector3(tuning.Size.X, height, tuning.Size.Z),
                Center = new Vector3(0, tuning.GroundClearance + height / 2f, 0),
            };
            root.AddComponent(collider);

            Wheel[] wheels = CarController.MakeWheels(tuning);
            foreach (Wheel w in wheels)
            {
                SceneObject pivot = engine.CreateObject("Wheel " + w.Name, root);
                pivot.Transform.LocalPosition = w.RestPosition;
                SceneObject spinner = engine.CreateObject("Spin", pivot);
                SceneObject tyre = engine.CreateObject("Tyre", spinner);
                // The cylinder primitive stands on Y; lay it on its side so that it rolls about X.
                tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                tyre.Transform.LocalScale = new Vector3(tuning.WheelRadius * 2f, tuning.WheelWidth, tuning.WheelRadius * 2f);
                MeshRenderer.Add(tyre, PrimitiveShape.Cylinder, TyreColor);
                SceneObject hub = engine.CreateObject("Hub", spinner);
                hub.Transform.LocalPosition = new Vector3(MathF.Sign(w.RestPosition.X) * tuning.WheelWidth * 0.52f, 0, 0);
                hub.Transform.LocalRotation = tyre.Transform.LocalRotation;
                hub.Transform.LocalScale = new Vector3(tuning.WheelRadius * 1.1f, 0.02f, tuning.WheelRadius * 1.1f);
                // Past this the hub is under two pixels across, and its triangles buy nothing.
                MeshRenderer.Add(hub, PrimitiveShape.Cylinder, new Rgba(190, 192, 198)).DrawDistance = 200f;
                w.Pivot = pivot;
                w.Spinner = spinner;
            }

            var controller = new CarController { Tuning = tuning };
            controller.UseWheels(wheels);
            root.AddComponent(controller);
            if (withSound)
            {
                root.AddComponent(new CarAudio());
            }

            parts = new CarParts(controller, body, collider, wheels);
        });
        return parts;
    }
}
