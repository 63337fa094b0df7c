/*
 * Covers the framework's general helpers: the compact bit array, the list pool, list walks, text
 * and colour conversions, transform helpers, the iterator runner and the id key. Most tests call a
 * helper directly on small inputs and compare the full result, including the null, empty and
 * out-of-range cases. Only those that read the log or build game objects open a headless host. The
 * pool is static, so its test compares the idle count with a starting figure and does not assume
 * an empty pool.
 */
using System.Collections;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class ExtensionTests : FrameworkTest
{
    /// <summary>
    /// The lengths sit on both sides of the storage switch: 32 bits still fit without the array, 33
    /// need it. 64 and 65 straddle the next multiple of 32.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(32, false)]
    [InlineData(33, true)]
    [InlineData(64, true)]
    [InlineData(65, true)]
    public void BitArraySlimKeepsEveryBitAndUsesAnArrayOnlyPast32(int length, bool usesArray)
    {
        var bits = new BitArraySlim(length);
        Assert.Equal(usesArray, bits.UseDataArray);
        for (var i = 0; i < length; i += 3) bits[i] = true;
        // Reads all the bits, not just the set ones, so a write that spills into a neighbour is
        // caught.
        for (var i = 0; i < length; i++) Assert.Equal(i % 3 == 0, bits.Get(i));
        bits.Set(0, false);
        Assert.False(bits[0]);
        // The length itself is the first index out of range; the check also names the parameter
        // that the exception must carry.
        Assert.Throws<ArgumentOutOfRangeException>("index", () => bits.Get(length));
        Assert.Throws<ArgumentOutOfRangeException>("index", () => bits.Set(-1, true));
        bits.SetAll(true);
        Assert.True(bits.Get(length - 1));
    }

    [Fact]
    public void BitArraySlimNeedsAPositiveLength()
    {
        Assert.Throws<ArgumentOutOfRangeException>("length", () => new BitArraySlim(0));
        Assert.Throws<ArgumentOutOfRangeException>("length", () => new BitArraySlim(-3));
    }

    [Fact]
    public void PushingTheSameListTwiceInARowIsLoggedAndKeepsOneCopy()
    {
        using var host = new HeadlessHost();
        var list = ListPool<string>.Pop();
        list.Add("x");
        // Counted after the Pop, so the later "before + 1" means exactly one of the three pushes
        // below was kept.
        var before = ListPool<string>.IdleCount;

        ListPool<string>.Push(list);
        ListPool<string>.Push(list);
        // A null push must neither raise the idle count nor log the duplicate error, since
        // Assert.Single allows one such line.
        ListPool<string>.Push(null);

        Assert.Equal(before + 1, ListPool<string>.IdleCount);
        Assert.Single(LogLines, l => l.level == LogLevel.Error && l.text.StartsWith("CSObjectPool error. Trying to push object that is already in the pool, obj = "));
        var again = ListPool<string>.Pop();
        Assert.Same(list, again);
        // The list went in holding "x" and comes out empty, so a caller of Pop can start filling
        // it at once.
        Assert.Empty(again);
    }

    [Fact]
    public void ForEachVisitsItemsAddedDuringTheWalkButTheReverseWalkDoesNot()
    {
        using var host = new HeadlessHost();
        var list = new List<int> { 1, 2 };
        var seen = new List<(int, int)>();
        // The walk checks the live length: 1 appends 3 and 2 appends 4, both are visited, and as
        // neither is below 3 the list stops growing.
        list.ForEach((i, v) =>
        {
            seen.Add((i, v));
            if (v < 3) list.Add(v + 2);
        });
        Assert.Equal(new[] { (0, 1), (1, 2), (2, 3), (3, 4) }, seen);

        var back = new List<int>();
        list.ForEachReverse((_, v) => back.Add(v));
        Assert.Equal(new[] { 4, 3, 2, 1 }, back);

        List<int>? none = null;
        // A null list is passed through as null with a warning that names the element type; no
        // exception is thrown.
        Assert.Null(none.ForEach((_, _) => { }));
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning && l.text == "Int32List is null");
    }

    [Fact]
    public void RandomSortReordersACopy()
    {
        var source = Enumerable.Range(0, 20).ToList();
        // The fixed seed makes the order repeatable. The NotEqual check below needs that, because
        // a random shuffle could in principle return the source order.
        var sorted = source.RandomSort(new Random(3));
        Assert.Equal(Enumerable.Range(0, 20), source);
        Assert.NotSame(source, sorted);
        Assert.Equal(source, sorted.OrderBy(x => x));
        Assert.NotEqual(source, sorted);
        Assert.Empty(new List<int>().RandomSort());
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData("TRUE", true)]
    public void ToBoolReadsDigitsAndWords(string text, bool expected) => Assert.Equal(expected, text.ToBool());

    [Fact]
    public void ConversionsFailOnTextThatIsNotANumber()
    {
        Assert.Throws<FormatException>(() => "yes".ToBool());
        Assert.Throws<FormatException>(() => "1.5".ToInt());
        Assert.Equal(-42, "-42".ToInt());
        // 0.5 × 255 is 127.5 and the expected byte is 127, so the fraction is dropped, not rounded
        // up.
        Assert.Equal(new Color32(255, 127, 0, 255), new Color(1f, 0.5f, 0f, 1f).ToColor32());
        Assert.Equal(new Color(1f, 0f, 0f, 1f), new Color32(255, 0, 0, 255).ToColor());
    }

    [Fact]
    public void ObjectHelpersWalkChildrenAndAddComponentsOnce()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var a = new GameObject("a");
        var a1 = new GameObject("a1");
        var b = new GameObject("b");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);

        var all = new List<Transform>();
        root.Transform.GetAllChildRecurse(all);
        // The order is depth first with a parent ahead of its children: a, then its child a1, then
        // b. The root itself is not listed.
        Assert.Equal(new[] { "a", "a1", "b" }, all.Select(t => t.GameObject.Name));
        Assert.Equal(new[] { "b" }, root.Transform.GetChilds(t => t.GameObject.Name == "b").Select(t => t.GameObject.Name));

        var fsm = root.Transform.GetOrAddComponent<FSM>();
        Assert.Same(fsm, root.Transform.GetOrAddComponent<FSM>());
        // The removal has to be immediate, as the next line looks for the component without
        // stepping a frame.
        root.Transform.DestroyImmediateComponentIfExist<FSM>();
        Assert.Null(root.GetComponent<FSM>());

        // A single-axis setter must leave the other two axes alone: Y becomes 4 while X and Z stay
        // 0, and likewise scale keeps 1 on Y and Z.
        root.Transform.SetLocalPositionY(4);
        root.Transform.SetLocalScaleX(2);
        Assert.Equal(new System.Numerics.Vector3(0, 4, 0), root.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(2, 1, 1), root.Transform.LocalScale);
        ((Transform?)null).SetLocalPositionX(1);
    }

    [Fact]
    public void ExecuteToEndRunsNestedIteratorsFirst()
    {
        var calls = new List<string>();
        IEnumerator Inner() { calls.Add("inner"); yield return null; calls.Add("inner done"); }
        IEnumerator Outer() { calls.Add("outer"); yield return Inner(); calls.Add("outer done"); }
        // Runs to completion within this call and needs no host. The yielded Inner is finished
        // before Outer resumes, hence "inner done" comes before "outer done".
        Outer().ExecuteToEnd();
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, calls);
    }

    [Fact]
    public void ListHelpersCopyAndFilterWithoutTouchingTheirInputs()
    {
        var target = new[] { 0, 0, 0 };
        // The source has one item more than the target; copying stops at the target's length and
        // the 4 is left out.
        target.CopyFrom(new[] { 1, 2, 3, 4 });
        Assert.Equal(new[] { 1, 2, 3 }, target);

        var result = new List<int> { 9 };
        // Matches are appended to the caller's list, which is not cleared first, so the 9 stays in
        // front.
        new List<int> { 1, 2, 3, 4 }.FindAllNonAlloc(x => x % 2 == 0, result);
        Assert.Equal(new[] { 9, 2, 4 }, result);
        // A null predicate means no filter, so the 5 is taken.
        new List<int> { 5 }.FindAllNonAlloc(null, result);
        Assert.Equal(new[] { 9, 2, 4, 5 }, result);
    }

    [Fact]
    public void IdAndTypeKeysAreEqualByBothFields()
    {
        Assert.Equal(new IdAndType(3, ChooseModeType.jigsaw), new IdAndType(3, ChooseModeType.jigsaw));
        Assert.NotEqual(new IdAndType(3, ChooseModeType.jigsaw), new IdAndType(3, ChooseModeType.colorByFree));
        // An empty preamble means that text written with this encoding gets no byte order mark.
        Assert.Empty(EncodingUtil.UTF8.GetPreamble());
    }
}
