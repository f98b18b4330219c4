namespace Bluelight.Host.Core;

/// <summary>
/// A reusable object tree, built by code and copied into the scene at a position and rotation
/// with <see cref="Engine.Instantiate"/>. The builder creates the root's children and components
/// and sets their fields; creation hooks run after it returns.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    internal Action<SceneObject> Build { get; } = build;

    public override string ToString() => $"template {Name}";
}
