namespace TerraRace.Engine.Core;

/// <summary>A loaded scene: its name and the objects it created.</summary>
public sealed class Scene
{
    internal Scene(Runtime runtime, string name, int loadIndex)
    {
        Runtime = runtime;
        Name = name;
        LoadIndex = loadIndex;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>Counts scene loads of the runtime, starting at 1.</summary>
    public int LoadIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public GameObject CreateObject(string name, Transform? parent = null) => Runtime.CreateObject(name, parent);

    public override string ToString() => $"Scene '{Name}' (load {LoadIndex})";
}

/// <summary>Something the frame loop drives besides components: physics, input, drawing.</summary>
public interface IEngineSystem
{
    /// <summary>After every FixedUpdate of a physics step.</summary>
    void FixedStep(float dt) { }

    /// <summary>Step 2 of the frame.</summary>
    void PollInput() { }

    /// <summary>Step 6 of the frame; never called in headless mode.</summary>
    void Draw() { }

    /// <summary>Step 7, after destroys, before a scene load.</summary>
    void EndFrame() { }

    /// <summary>After a new scene has been built and woken.</summary>
    void SceneLoaded(Scene scene) { }
}
