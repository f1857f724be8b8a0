namespace Hunker.Engine.Objects;

/// <summary>
/// A designer-made object from which copies are spawned (see <c>GameRuntime.Spawn</c>). The
/// template is a recipe: spawning creates a fresh root named <see cref="Name"/> and runs <see cref="Build"/>
/// on it, so every copy has its own state and its own parts, and references made inside the recipe point
/// to the copy's parts. The copy's components wake once the whole copy is built.
/// </summary>
public sealed class ObjectTemplate
{
    /// <summary>Creates a template from a name and a recipe that fills the new root.</summary>
    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        Build = build;
    }

    /// <summary>The name every copy's root gets.</summary>
    public string Name { get; }

    /// <summary>Fills a new root with the template's children and components.</summary>
    public Action<SceneObject> Build { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
