/*
 * Checks the two ways Instantiate makes objects: copying a live object with its children, and
 * running a Prefab's factory. BuildCar supplies a car whose fields point at its own wheels, at a
 * list and at an object outside it, so the tests can tell remapped references from kept ones. Car
 * notes its Awake calls in a static list, which lets a test ask how often a given instance awoke.
 */
using System.Numerics;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Engine.Tests.Core;

public class InstantiateTests
{
    public class Wheel : Behaviour
    {
        public float Radius = 0.3f;
    }

    public class Car : Behaviour
    {
        public Wheel? FrontWheel;
        public List<Wheel> Wheels = new();
        public Transform? Outside;
        public int[] Gears = [1, 2, 3];
        /// <summary>
        /// Shared by all cars and not cleared between tests, so AwakeCount picks out its own
        /// instance by reference instead of trusting the list's length.
        /// </summary>
        public static List<Car> Awoken = new();
        public int AwakeCount => Awoken.Count(c => ReferenceEquals(c, this));
        protected internal override void Awake() => Awoken.Add(this);
    }

    private static Car BuildCar(Transform outside)
    {
        var root = new GameObject("Car");
        var car = root.AddComponent<Car>();
        for (int i = 0; i < 2; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.Transform.SetParent(root.Transform);
            // The wheels get different offsets, (0, 0, 1) and (1, 0, 1), so a copied wheel can be
            // recognised by its position.
            w.Transform.LocalPosition = new Vector3(i, 0, 1);
            car.Wheels.Add(w.AddComponent<Wheel>());
        }
        car.FrontWheel = car.Wheels[0];
        car.Outside = outside;
        return car;
    }

    [Fact]
    public void CopyOfLiveObject_PointsInsideReferencesAtTheCopy_AndKeepsOutsideOnes()
    {
        using var host = new EngineHost();
        var outside = new GameObject("Garage").Transform;
        var car = BuildCar(outside);
        car.Wheels[1].Radius = 0.45f;
        car.Transform.Position = new Vector3(5, 0, 0);

        var copy = EngineObject.Instantiate(car, new Vector3(10, 0, 0), Quaternion.Identity);
        Assert.NotSame(car, copy);
        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Equal(2, copy.Transform.ChildCount);
        Assert.Same(copy.Transform.GetChild(0).GameObject.GetComponent<Wheel>(), copy.FrontWheel);
        Assert.NotSame(car.Wheels, copy.Wheels);
        Assert.All(copy.Wheels, w => Assert.True(w.Transform.IsChildOf(copy.Transform)));
        Assert.Equal(0.45f, copy.Wheels[1].Radius);
        Assert.Same(outside, copy.Outside);
        // Wheel 1 keeps its local offset: (10, 0, 0) + (1, 0, 1) = (11, 0, 1). The source car's
        // own position of x = 5 plays no part.
        Assert.Equal(new Vector3(11, 0, 1), copy.Wheels[1].Transform.Position);
        Assert.NotSame(car.Gears, copy.Gears);
        Assert.Equal(1, copy.AwakeCount); // Awake ran once, on the finished copy

        copy.Gears[0] = 9;
        Assert.Equal(1, car.Gears[0]);
    }

    [Fact]
    public void CopyOfInactiveObject_IsInactive_AndDoesNotAwake()
    {
        using var host = new EngineHost();
        var car = BuildCar(new GameObject("x").Transform);
        car.GameObject.SetActive(false);
        var copy = EngineObject.Instantiate(car.GameObject);
        Assert.False(copy.ActiveSelf);
        // The source awoke while BuildCar made it active, but that entry belongs to another
        // instance, so the copy's count is still 0.
        Assert.Equal(0, copy.GetComponent<Car>()!.AwakeCount);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Car>()!.AwakeCount);
    }

    [Fact]
    public void Template_BuildsAFreshObjectEachTime_ConfiguredBeforeAwake()
    {
        using var host = new EngineHost();
        // Counts factory runs; two Instantiate calls must give 2, which shows that the first
        // result is not reused for the second.
        int built = 0;
        var template = new Prefab("Cone", () =>
        {
            built++;
            var go = new GameObject("Cone");
            go.AddComponent<Car>().Gears = [7];
            return go;
        });
        var parent = new GameObject("Props").Transform;
        var a = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent);
        var b = EngineObject.Instantiate(template);
        Assert.Equal(2, built);
        Assert.NotSame(a, b);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(1, a.GetComponent<Car>()!.AwakeCount);
        Assert.Equal([7], a.GetComponent<Car>()!.Gears);
    }
}
