/*
 * Checks a list that hands out rows copied from a template, in two modes. With pooling, Initialize
 * makes a fixed number of hidden rows and Instantiate goes round them; without it, a call makes a
 * new row. Row counts its wake-ups in a static field, which shows when a copy first becomes
 * active.
 */
using Engine;
using Engine.UI;
using TARQ.Internal;
using Xunit;

namespace Game.Tests.Widgets;

public class UIListHandlerTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly UIListHandler list;

    sealed class Row : Behaviour
    {
        public static int Woken;
        protected override void Awake() => Woken++;
    }

    public UIListHandlerTests()
    {
        // The counter is static and outlives a test, so it is reset before the template is built.
        Row.Woken = 0;
        var panel = UIObject.Create("Panel");
        var prefab = UIObject.Create("Row", panel.transform);
        prefab.AddComponent<Row>();
        list = new UIListHandler { Prefab = prefab, Panel = panel.transform };
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void With_defaults_it_makes_ten_hidden_rows_and_the_eleventh_hands_out_the_first_again()
    {
        list.Initialize();
        Assert.Equal(10, list.Count);
        Assert.True(list.IsInitialize);
        Assert.False(list.Prefab!.activeSelf);
        Assert.All(list.rows!, r => Assert.False(r.activeSelf));
        // Read after Initialize, so that the template's own waking stays out of the difference
        // checked below.
        int woken = Row.Woken;

        var handed = Enumerable.Range(0, 11).Select(_ => list.Instantiate()!).ToList();
        Assert.Same(list.rows![0], handed[10]);
        Assert.True(handed[10].activeSelf);
        Assert.Equal(10, handed.Take(10).Distinct().Count());
        // Ten calls use rows 0 to 9, the eleventh wraps round to row 0, and the next index is then
        // 1.
        Assert.Equal(1, list.Current);
        // Eleven calls give only ten wake-ups because the reused row was awake already.
        Assert.Equal(woken + 10, Row.Woken); // a row wakes when first handed out, not before
        Assert.NotNull(list.InstatiateAndGet<Row>());
    }

    [Fact]
    public void Clear_empties_the_list_and_initialize_builds_the_pool_again()
    {
        list.Initialize();
        list.Instantiate();
        list.Instantiate();
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.False(list.IsInitialize);
        // The removed rows leave the panel only once a frame has run.
        host.Frame();
        Assert.Equal(1, list.Panel!.childCount); // only the template is left
        list.Initialize();
        Assert.Equal(10, list.Count);
        // The index starts over as well: after two rows were handed out earlier, the first call
        // gives row 0 again.
        Assert.Same(list.rows![0], list.Instantiate());
    }

    [Fact]
    public void Growing_mode_makes_a_row_per_call_under_the_panel()
    {
        list.PoolList = false;
        list.Initialize();
        Assert.Equal(0, list.Count);
        var a = list.Instantiate()!;
        var b = list.Instantiate()!;
        Assert.NotSame(a, b);
        Assert.Equal(2, list.Count);
        Assert.Same(list.Panel, a.transform.parent);
        Assert.True(a.activeSelf && b.activeSelf);
        // The template is hidden in this mode too, yet its copies come out active.
        Assert.False(list.Prefab!.activeSelf);
    }

    [Fact]
    public void A_pool_of_no_rows_warns_and_hands_out_nothing()
    {
        list.PoolCount = 0;
        using var log = Log.Capture();
        list.Initialize();
        // With no rows there is no index to wrap round to, so the call warns and gives null
        // instead of failing.
        Assert.Null(list.Instantiate());
        Assert.NotEmpty(log.Warnings);

        // Without pooling a count of 0 is fine: Current just counts up.
        list.PoolList = false;
        // The mode is read at each call, so switching it needs no new Initialize.
        Assert.NotNull(list.Instantiate());
        Assert.NotNull(list.Instantiate());
        Assert.Equal(2, list.Current);
    }
}
