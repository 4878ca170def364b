using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

public class CallbackLookupTests : EngineTest
{
    /// <summary>Declares its frame callbacks next to same-named methods that take arguments.</summary>
    private sealed class Overloaded : Component
    {
        public int updates, lateUpdates, steps;
        protected override void Update() => updates++;
        public void Update(int n) => steps += n;
        protected override void LateUpdate() => lateUpdates++;
        public void LateUpdate(string why) => steps++;
    }

    private class Base : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    /// <summary>Inherits its Update and adds an overload of its own.</summary>
    private sealed class Derived : Base
    {
        public void Update(float dt) { }
    }

    /// <summary>Has only an Update with an argument, so no frame callback.</summary>
    private sealed class OnlyOverload : Component
    {
        public int steps;
        public void Update(int n) => steps += n;
    }

    [Fact]
    public void Overloads_beside_the_frame_callbacks_load_and_the_parameterless_ones_run()
    {
        Overloaded o = null!; Derived d = null!; OnlyOverload x = null!;
        Scene("S", s =>
        {
            o = new GameObject("o").AddComponent<Overloaded>();
            d = new GameObject("d").AddComponent<Derived>();
            x = new GameObject("x").AddComponent<OnlyOverload>();
        });
        host.LoadScene("S", stepOnce: false);
        host.Step(3);
        Assert.Equal((3, 3, 0), (o.updates, o.lateUpdates, o.steps));
        Assert.Equal(3, d.updates);
        Assert.Equal(0, x.steps);
        Assert.False(x.inUpdateList);
    }
}
