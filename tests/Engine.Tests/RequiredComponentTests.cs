using Engine.Assets;
using Engine.Audio;
using Engine.Tests.Assets;

namespace Engine.Tests;

public class RequiredComponentTests
{
    /// <summary>Needs an audio source, and sees it when it wakes.</summary>
    public sealed class Player : Component
    {
        public AudioSource? SourceAtAwake { get; private set; }

        protected internal override void RequireComponents(RequiredComponents required) => required.Add<AudioSource>();

        protected internal override void Awake() => SourceAtAwake = GetComponent<AudioSource>();
    }

    /// <summary>Needs a player, which in turn needs an audio source.</summary>
    public sealed class Jukebox : Component
    {
        protected internal override void RequireComponents(RequiredComponents required) => required.Add<Player>();
    }

    [Fact]
    public void Adding_a_component_first_adds_what_it_requires()
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("Speaker");
        var player = obj.AddComponent<Player>();
        Assert.IsType<AudioSource>(obj.Components[0]);
        Assert.Same(player, obj.Components[1]);
        Assert.Same(obj.GetComponent<AudioSource>(), player.SourceAtAwake);
    }

    [Fact]
    public void A_requirement_already_met_adds_nothing_and_requirements_chain()
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("Speaker");
        var own = obj.AddComponent<AudioSource>(s => s.Loop = true);
        obj.AddComponent<Jukebox>();
        Assert.Same(own, Assert.Single(obj.GetComponents<AudioSource>()));
        Assert.Single(obj.GetComponents<Player>());
        Assert.Equal(new[] { typeof(AudioSource), typeof(Player), typeof(Jukebox) }, obj.Components.Select(c => c.GetType()));
    }

    [Fact]
    public void Template_instances_and_clones_get_their_requirements_once()
    {
        using var a = new TempAssets();
        a.Runtime.Assets.Types.Register<Player>();
        a.Write("Speaker.json", """{ "components": [ { "type": "Player" } ] }""");
        var instance = a.Runtime.Instantiate(a.Runtime.Assets.Load<Template>("Speaker"))!;
        Assert.NotNull(instance.GetComponent<Player>()!.SourceAtAwake);

        var copy = a.Runtime.Instantiate(instance)!;
        Assert.Single(copy.GetComponents<AudioSource>());
        Assert.Same(copy.GetComponent<AudioSource>(), copy.GetComponent<Player>()!.SourceAtAwake);
    }
}
