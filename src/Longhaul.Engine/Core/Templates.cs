using System.Numerics;

namespace Longhaul.Engine;

/// <summary>A named recipe that builds an object tree; <see cref="Runtime.Instantiate"/> makes a copy of it.</summary>
public sealed class Template
{
    /// <summary>A template with a name and a recipe that fills the root object it is given.</summary>
    public Template(string name, Action<SceneObject> build, string tag = "Untagged")
    {
        Name = name;
        Build = build;
        Tag = tag;
    }

    /// <summary>The template's name; copies take it.</summary>
    public string Name { get; }

    /// <summary>The tag copies carry.</summary>
    public string Tag { get; }

    /// <summary>Fills a fresh, not yet live root object with components and children.</summary>
    public Action<SceneObject> Build { get; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>The templates known by name.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> templates = new();

    /// <summary>Registers a template under its name.</summary>
    public Template Register(Template template)
    {
        templates[template.Name] = template;
        return template;
    }

    /// <summary>The template of a name, or null.</summary>
    public Template? Get(string name) => templates.GetValueOrDefault(name);
}

public sealed partial class Runtime
{
    /// <summary>
    /// Creates a copy of a template at a world position and rotation, in a parent's scene or the active one.
    /// The copy is built in full before any of its components is created, then comes to life at once.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null, Scene? scene = null)
    {
        var target = parent?.Scene ?? scene ?? Scenes.Active;
        var root = Objects.Create(target, template.Name, parent);
        root.Tag = template.Tag;
        // Held inactive while the recipe runs, so nothing comes to life half-built.
        var wasActive = root.ActiveSelf;
        root.SetActiveSilently(false);
        try
        {
            template.Build(root);
        }
        catch (Exception ex)
        {
            Log.Error($"Template '{template.Name}' failed to build: {ex}");
        }
        root.Transform.SetPositionAndRotation(position, rotation);
        root.SetActiveSilently(wasActive);
        if (root.IsLive)
        {
            Lifecycle.Activate(root);
        }
        return root;
    }
}
