namespace Avtopark.Engine;

/// <summary>
/// An asset template: a named builder of an object hierarchy. Instantiating runs the builder, names the
/// root after the prefab plus "(Clone)" and wakes the hierarchy once it is complete; a builder that
/// leaves its root inactive yields an inactive instance whose Awake waits for activation.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> build;
    private GameObject? template;

    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    /// <summary>
    /// A built copy that is never woken and lives in no scene, for reading a template's settings
    /// without instantiating it.
    /// </summary>
    public GameObject Template
    {
        get
        {
            if (template is { IsAlive: true }) return template;
            var ctx = EngineContext.Current;
            ctx.BuildDepth++;
            try
            {
                template = build();
                template.name = name;
                template.sceneRef?.RemoveRoot(template);
                template.transform.SetSceneOfHierarchy(TemplateScene);
            }
            finally
            {
                ctx.BuildDepth--;
            }
            return template;
        }
    }

    private static Scene TemplateScene => ContextLocal<TemplateHolder>.Get(() => new TemplateHolder()).Scene;

    private sealed class TemplateHolder
    {
        public readonly Scene Scene = new("Templates", -1);
    }

    internal GameObject Build(Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
        => Lifecycle.BuildPlaced(build, name + "(Clone)", parent, worldPositionStays && position is null, position, rotation);
}
