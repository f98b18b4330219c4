using System.Numerics;

namespace Bluelight.Host.Core;

/// <summary>
/// A reusable object tree, built by code and copied into the scene at a position and rotation
/// with <see cref="Engine.Instantiate(Template, Vector3, Quaternion, SceneObject?)"/>. The builder
/// creates the root's children and components and sets their fields; creation hooks run after it
/// returns. The template has a pose of its own (<see cref="Position"/>, <see cref="Rotation"/>) and
/// its own object tree (<see cref="Prototype"/>), both readable before any copy is made.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    /// <summary>The template's name; copies take it as their root object's name.</summary>
    public string Name { get; } = name;

    /// <summary>The template's own position: where a copy goes when none is given, and where its prototype stands.</summary>
    public Vector3 Position { get; init; }

    /// <summary>The template's own rotation (identity unless set).</summary>
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    internal Action<SceneObject> Build { get; } = build;

    /// <summary>
    /// The template's own object tree in <paramref name="engine"/>, built on the first ask and kept for
    /// the engine's life, at the template's own pose. Its objects and components can be read (fields,
    /// children, transforms) before any copy is made. It is not part of any scene: no hooks run on it,
    /// delayed calls and routines refuse it, lookups and scene loads do not see it, and it never
    /// becomes live. Copies are built afresh by the builder, so changing the prototype does not
    /// change them.
    /// </summary>
    public SceneObject Prototype(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.PrototypeOf(this);
    }

    /// <summary>The first component of type T on the root of the template's <see cref="Prototype"/>.</summary>
    public T? GetComponent<T>(Engine engine) where T : class => Prototype(engine).GetComponent<T>();

    /// <inheritdoc/>
    public override string ToString() => $"template {Name}";
}
