/*
 * Turns the tags of the trigger volumes a car enters into course events: finish, fall, checkpoint,
 * loose bottle or down-force. OnStart looks up the running IStuntRun and the car's own body, then
 * stores a first put-back pose; OnTriggerEnter then acts on each tag, reporting finishes and final
 * falls to that run. Down-force is split in two: the trigger callbacks only set a flag and a
 * strength, and OnPhysicsStep turns them into a force. With no run found, effects, cues, bottles
 * and down-force still work, but nothing is reported and no car is put back.
 */
using System.Numerics;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.Stunts;

/// <summary>Reacts to the course volumes the player's car drives into, and presses it down in down-force zones.</summary>
public sealed class PoliceTrigger : Component
{
    private int respawn;
    private Vector3 RespawnPos;
    private Quaternion RespawnRotation = Quaternion.Identity;
    private IStuntRun? game;
    public Template? CompleteParticles;
    public Template? CheckpointParticles;
    public bool isDownForce;
    private RigidBody? myRigidBody;
    public float gravity;

    /// <summary>Put-backs left in this level: 1 until the first fall, then 0.</summary>
    public int RespawnsLeft => respawn;

    protected override void OnCreate() => respawn = 1;

    protected override void OnStart()
    {
        game = FindRunning<IStuntRun>();
        myRigidBody = GetComponent<RigidBody>();
        // Must come after the lookup of game, since it returns at once while game is null.
        ReadRespawnPose();
    }

    protected override void OnPhysicsStep()
    {
        if (isDownForce && myRigidBody is { } body)
        {
            // Multiplying by mass makes the zone's value act as an acceleration: at gravity 10, a
            // body of mass 1200 is pushed down with 12000, one of mass 600 with 6000.
            body.AddForce(-Vector3.UnitY * gravity * body.Mass);
        }
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        Log.Debug("{Name}", other.Name ?? "");
        switch (other.Tag)
        {
            case "Finish":
                if (PlayerBody() is { } finished)
                {
                    finished.LinearDrag = 1f;
                }

                Spawn(CompleteParticles, other.Transform.Position);
                Engine.Audio.PlayCue("level-complete");
                game?.Level_Completed();
                break;

            case "GameOver":
                // The first fall takes respawn from 1 to 0 and puts the car back; the next one
                // finds 0 and fails the level as LeftCourse.
                if (respawn == 1)
                {
                    respawn = 0;
                    if (game?.PoliceCar is { } car)
                    {
                        if (car.GetComponent<RigidBody>() is { } b)
                        {
                            // Without this the car would arrive at the start still carrying the
                            // speed of its fall.
                            b.Velocity = Vector3.Zero;
                        }

                        car.Transform.Position = RespawnPos;
                        car.Transform.Rotation = RespawnRotation;
                    }
                }
                else
                {
                    game?.Level_Failed(FailCause.LeftCourse);
                }

                break;

            case "SavePoint":
                other.Hide();
                ReadRespawnPose();
                Spawn(CheckpointParticles, other.Transform.Position + new Vector3(0f, 3f, 0f));
                Engine.Audio.PlayCue("checkpoint");
                break;

            case "Bottle":
                Loosen(other);
                break;

            case "downforce":
                isDownForce = true;
                // A volume tagged downforce but lacking a DownForce component gives 0, so the flag
                // is set yet the force is zero.
                gravity = other.GetComponent<DownForce>()?.gravityValue ?? 0f;
                break;
        }
    }

    protected override void OnTriggerExit(SceneObject other) => isDownForce = false;

    // The put-back goes to the chosen stunt level's start, whatever save point came before.
    private void ReadRespawnPose()
    {
        if (game is null)
        {
            return;
        }

        int i = PlayChoice.For(Engine).StuntLevel;
        // With 5 start positions, indexes 0 to 4 are read; -1 or 5 leaves the stored pose as it
        // was.
        if (i < 0 || i >= game.StuntPositions.Length)
        {
            // Outside the stunt courses there is nothing to put the car back on: keep the last pose.
            return;
        }

        RespawnPos = game.StuntPositions[i].Position;
        RespawnRotation = game.StuntPositions[i].Rotation;
    }

    private RigidBody? PlayerBody() => game?.PoliceCar?.GetComponent<RigidBody>();

    private void Spawn(Template? effect, Vector3 at)
    {
        if (effect is not null)
        {
            Instantiate(effect, at, Quaternion.Identity);
        }
    }

    // A touched bottle becomes a loose body of its own shape; its trigger goes, so it reports no more.
    private static void Loosen(SceneObject bottle)
    {
        bottle.AddComponent(new RigidBody { Mass = 2f, Friction = 0.5f, AngularDrag = 0.3f });
        // The mesh drawn for the bottle doubles as its solid shape; when none is found, no mesh
        // collider is added.
        MeshData? shape = bottle.GetComponentInChildren<MeshRenderer>()?.Mesh;
        if (shape is not null)
        {
            bottle.AddComponent(new MeshCollider { Mesh = shape, Convex = true });
        }

        if (bottle.GetComponent<BoxCollider>() is { } trigger)
        {
            trigger.Enabled = false;
        }
    }

    public override string ToString() => $"{base.ToString()} (respawn {respawn}, at {RespawnPos} {RespawnRotation})";
}
