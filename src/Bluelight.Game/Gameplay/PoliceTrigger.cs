/*
 * Carried by the player's cars, which GameplayCars gives two particle templates; it sets its
 * respawn state to 1 on creation and drops the down-force flag when the car leaves a trigger
 * volume.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

#pragma warning disable CS0649, IDE0044 // skeleton: the state fields are written once the behaviour lands

namespace Bluelight.Game.Gameplay;

/// <summary>Reacts to the course volumes the player's car drives into, and presses it down in down-force zones.</summary>
public sealed class PoliceTrigger : Component
{
    private int respawn;
    private Vector3 RespawnPos;
    private Quaternion RespawnRotation = Quaternion.Identity;
    private GamePlay? game;
    public Template? CompleteParticles;
    public Template? CheckpointParticles;
    public bool isDownForce;
    private RigidBody? myRigidBody;
    public float gravity;

    protected override void OnCreate() => respawn = 1;

    protected override void OnStart()
    {
    }

    protected override void OnPhysicsStep()
    {
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
    }

    /// <summary>
    /// The volume left is not examined, so leaving one of any kind clears the flag.
    /// </summary>
    protected override void OnTriggerExit(SceneObject other) => isDownForce = false;

    /// <summary>
    /// The controller and the body are reported only as present or not.
    /// </summary>
    public override string ToString() => $"{base.ToString()} (respawn {respawn}, at {RespawnPos} {RespawnRotation}, game {game is not null}, body {myRigidBody is not null})";
}
