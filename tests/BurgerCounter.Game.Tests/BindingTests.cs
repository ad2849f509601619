using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game.Tests;

/// <summary>Every registered scene and popup template builds, and every button and control binding in it is aimed where a
/// copy re-aims it (at an object of its own template; a live control never at a template). The compiler checks what each
/// binding calls: a binding is a typed handler, never a method name.</summary>
public class BindingTests : GameplayTest
{
    public BindingTests() : base(withBackend: true)
    {
        BackendManager.Ins.Settings.Override("AdSeconds", "0");
        DevPlay.StageToPlay = 0;
        SceneManager.LoadScene(DevPlay.SceneName);
        Assert.True(Driver.WaitUntil(() => SceneManager.GetActiveScene().name == MainManager.SceneName, 30), "the lobby never opened");
    }

    [Fact]
    public void Every_scene_and_popup_builds_with_all_its_bindings_resolved()
    {
        var failures = new List<string>();
        int calls = 0;
        void Check(string what, GameObject root)
        {
            var (n, bad) = UIBindings.Check(root);
            calls += n;
            failures.AddRange(bad.Select(b => what + ": " + b));
        }

        // The names are copied first, so nothing a scene load does to the collection can break the
        // loop.
        foreach (var name in Host.Context.Scenes.Names.ToArray())
        {
            UserManager.Ins.playStage = 1;
            SceneManager.LoadScene(name);
            Host.Frames(2);
            Assert.True(Host.Errors.Count == 0, $"scene {name}: {Host.Errors.FirstOrDefault().error}");
            foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) Check("scene " + name, root);
        }
        foreach (var path in Host.Context.Resources.TemplatePaths.ToArray())
        {
            var template = Resources.Load<GameObject>(path);
            Assert.True(template != null, $"template {path} did not build: {Host.Errors.FirstOrDefault().error?.Message}");
            Check("template " + path, template!);
        }
        Assert.Empty(failures);
        // An empty failure list would also pass if no binding had been visited, so the count must
        // show that the check saw some.
        Assert.True(calls > 40, $"only {calls} bindings were seen");
    }
}
