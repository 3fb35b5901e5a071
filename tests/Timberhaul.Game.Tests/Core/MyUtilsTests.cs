/*
 * Exercises the static helpers of MyUtils for versions, shake text, weighted picks, child removal
 * and the China region check, along with the locale parsing of DevicePlatformInfo. The shake tests
 * follow text from ParseShakeParams through CameraShakeOnce to the shake held by CameraShaker. Bad
 * shake text and invalid versions are reported through the log, so those tests open a Log.Capture
 * before the call and read it after. Tests that need a scene construct their own Engine, and the
 * helpers then work against that one.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Tests.Persistence;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Effects;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Tests.Core;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because several tests replace the current engine.
/// </summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class MyUtilsTests
{
    /// <summary>
    /// Ten numbers in three groups: position influence, rotation influence, then magnitude 2.5,
    /// roughness 4, fade-in 0.1 and fade-out 0.75.
    /// </summary>
    private const string BombShake = "0.15 0.15 0.15 # 1 1 1 # 2.5 4 0.1 0.75";

    /// <summary>
    /// Parts compare as integers: 1.10.0 beats 1.9.9 because 10 &gt; 9, although it sorts first as
    /// text. A version needs three numeric parts, so "1.2" and "1..0" give 2, a result apart from
    /// the ordering values -1, 0 and 1. Rows with a null last value leave the log unchecked.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.9.9", 1, null)]
    [InlineData("1.9.9", "1.10.0", -1, null)]
    [InlineData("2.0.0", "2.0.0", 0, null)]
    [InlineData("1.2.3", "1.2.10", -1, null)]
    [InlineData("1.2", "1.2.0", 2, "version1(1.2) not valid")]
    [InlineData("1.2.0", "1..0", 2, "version2(1..0) not valid")]
    [InlineData("", "1.0.0", 2, "version1() not valid")]
    public void Versions_compare_by_number_and_invalid_ones_give_2(string v1, string v2, int expected, string? logged)
    {
        using var cap = Log.Capture();
        Assert.Equal(expected, MyUtils.CompareVersion(v1, v2));
        if (logged != null)
        {
            Assert.True(cap.Contains(logged));
        }
    }

    [Fact]
    public void Shake_text_with_ten_numbers_parses_in_order()
    {
        // The # signs only separate the groups; they take no place in the result, so the value
        // after the second one has index 6.
        Assert.Equal(new[] { 0f, 0f, 0f, 1f, 1f, 1f, 2f, 10f, 0.1f, 0.5f }, MyUtils.ParseShakeParams("0 0 0 # 1 1 1 # 2 10 0.1 0.5"));
    }

    /// <summary>
    /// The count is judged before the content: nine, eleven, empty and null texts fail on length.
    /// The last two rows do have ten pieces, but a decimal comma is not accepted whatever the
    /// culture, and NaN is refused although float parsing would normally take it.
    /// </summary>
    [Theory]
    [InlineData("0 0 0 # 1 1 1 # 2 10 0.1", "ShakeParams: sp.Length != 10")]
    [InlineData("0 0 0 # 1 1 1 # 2 10 0.1 0.5 7", "ShakeParams: sp.Length != 10")]
    [InlineData("", "ShakeParams: sp.Length != 10")]
    [InlineData(null, "ShakeParams: sp.Length != 10")]
    [InlineData("0 0 0 # 1 1 1 # 2 10 0,1 0.5", "ShakeParams: not a number")]
    [InlineData("0 0 0 # 1 1 1 # 2 NaN 0.1 0.5", "ShakeParams: not a number")]
    public void Shake_text_that_is_not_ten_numbers_logs_an_error_and_gives_nothing(string? text, string error)
    {
        using var cap = Log.Capture();
        Assert.Null(MyUtils.ParseShakeParams(text));
        Assert.True(cap.Contains(LogLevel.Error, error));
    }

    [Fact]
    public void Weighted_pick_of_1_and_3_chooses_the_first_about_a_quarter_of_the_time()
    {
        var random = new SeededRandom(1234);
        var weights = new[] { 1, 3 };
        int firsts = 0;
        const int Draws = 20000;
        for (int i = 0; i < Draws; i++)
        {
            int id = MyUtils.GetRanIdFromWeightList(weights, random);
            Assert.InRange(id, 0, 1);
            firsts += id == 0 ? 1 : 0;
        }

        // Weight 1 of a total of 4 should win 5000 of 20000 draws. The band allows 4700 to 5300,
        // nearly five standard deviations either way, and the fixed seed makes the outcome
        // repeatable.
        Assert.InRange(firsts / (double)Draws, 0.235, 0.265);
    }

    [Fact]
    public void Weighted_pick_handles_empty_single_and_zero_weights()
    {
        var random = new SeededRandom(7);
        // An empty list has no valid index, hence -1. A lone entry is picked even at weight 0, so
        // a total of zero must not end in -1 or an exception.
        Assert.Equal(-1, MyUtils.GetRanIdFromWeightList(Array.Empty<int>(), random));
        Assert.Equal(0, MyUtils.GetRanIdFromWeightList(new[] { 0f }, random));
        for (int i = 0; i < 1000; i++)
        {
            // The zero weights on both sides of the 2.5 catch a boundary slip in either direction.
            Assert.Equal(1, MyUtils.GetRanIdFromWeightList(new List<float> { 0f, 2.5f, 0f }, random));
        }
    }

    [Fact]
    public void Weighted_pick_without_a_random_source_uses_the_engines_seeded_one()
    {
        var engine = new Engine();
        // The registered source and the one passed in start from the same seed. Each is drawn from
        // once a round, so the picks stay equal only while the call without a source uses the
        // registered one.
        engine.Services.Register<IRandomSource>(new SeededRandom(99));
        var again = new SeededRandom(99);
        var weights = new[] { 1, 1, 1, 1 };
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(MyUtils.GetRanIdFromWeightList(weights, again), MyUtils.GetRanIdFromWeightList(weights));
        }
    }

    [Fact]
    public void Camera_shake_maps_the_ten_numbers_onto_one_shake()
    {
        var (_, shaker) = MakeShaker();
        MyUtils.CameraShakeOnce("1 2 3 # 4 5 6 # 7 8 9 10");

        var shake = Assert.Single(Shakes(shaker));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), shake.PositionInfluence);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), shake.RotationInfluence);
        Assert.Equal((7f, 8f, 9f, 10f), (shake.Magnitude, shake.Roughness, shake.FadeInTime, shake.FadeOutTime));
    }

    [Fact]
    public void Camera_shake_with_a_bad_list_or_text_does_nothing()
    {
        // The shaker is present here, so the absence of a shake can only come from the rejected
        // input.
        var (engine, shaker) = MakeShaker();
        var before = shaker.Transform.LocalPosition;
        using var cap = Log.Capture();

        MyUtils.CameraShakeOnce(new List<float> { 0.15f, 0.15f, 0.15f, 1, 1, 1, 2.5f, 4, 0.1f });
        MyUtils.CameraShakeOnce((IReadOnlyList<float>?)null);
        MyUtils.CameraShakeOnce("0.15 0.15 # 1 1 1 # 2.5 4 0.1 0.75");
        // A tick lets a shake that was wrongly started move the transform before the position is
        // compared.
        engine.Tick(1f / 60f);

        // The nine-number list and the null list share this message. The nine-number text is
        // stopped earlier, in the parser, with its own message, so the count is two and not three.
        Assert.Equal(2, cap.Errors.Count(e => e == "list.Count != 10"));
        Assert.True(cap.Contains("ShakeParams: sp.Length != 10"));
        Assert.Equal(0, shaker.ActiveShakeCount);
        Assert.Equal(before, shaker.Transform.LocalPosition);
    }

    [Fact]
    public void Camera_shake_without_a_shaker_shakes_nothing_and_reports_no_error()
    {
        // Constructing an engine makes it the current one, so a shaker left by another test cannot
        // be found through CameraShaker.Instance.
        _ = new Engine();
        using var cap = Log.Capture();

        MyUtils.CameraShakeOnce(BombShake);

        Assert.Null(CameraShaker.Instance);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void Remove_all_children_destroys_every_direct_child_outside_and_inside_a_frame()
    {
        var engine = new Engine();
        var parent = MakeParentWithChildren(4);
        MyUtils.RemoveAllChildren(parent.Transform);
        // No tick has run since the call, so the children must leave the parent at once and not at
        // the end of a frame.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(parent.IsDestroyed);

        var other = MakeParentWithChildren(3);
        other.AddComponent(new RemoveChildrenOnUpdate());
        // Here the removal runs from a component's Update, while the engine is in the middle of
        // its frame.
        engine.Tick(1f / 60f);
        Assert.Equal(0, other.Transform.ChildCount);
        // A null parent must be accepted without an exception; nothing else is checked about it.
        MyUtils.RemoveAllChildren(null);
    }

    /// <summary>
    /// One sign is enough: the second row passes by its identifier, the third by region CN and the
    /// last by simplified Chinese in region SG. Traditional Chinese with region TW is no sign.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatformInfo.GlobalApplicationIdentifier, "US", "English", false)]
    [InlineData("com.tornveil.fenmarrowly.cn", "US", "English", true)]
    [InlineData(DevicePlatformInfo.GlobalApplicationIdentifier, "CN", "English", true)]
    [InlineData(DevicePlatformInfo.GlobalApplicationIdentifier, "TW", "ChineseTraditional", false)]
    [InlineData(DevicePlatformInfo.GlobalApplicationIdentifier, "SG", "ChineseSimplified", true)]
    public void China_region_by_identifier_region_or_language(string id, string region, string language, bool expected)
    {
        using var cap = Log.Capture();
        var info = new DevicePlatformInfo { ApplicationIdentifier = id, RegionName = region, SystemLanguage = language };
        Assert.Equal(expected, MyUtils.IsChinaRegion(info));
        Assert.True(cap.Contains("BundleId: " + id + ", Region Name: " + region + ", Language Name: " + language));
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", "CN", "ChineseSimplified")]
    [InlineData("zh_TW.UTF-8", "TW", "ChineseTraditional")]
    [InlineData("zh-Hans-SG", "SG", "ChineseSimplified")]
    [InlineData("en_US.UTF-8", "US", "English")]
    [InlineData("C.UTF-8", "", "Unknown")]
    [InlineData(null, "", "Unknown")]
    public void Locale_text_gives_region_and_language(string? locale, string region, string language)
    {
        // Both separators are understood and an encoding suffix is dropped. In zh-Hans-SG the
        // region is SG, not the script part between. C.UTF-8 names no region, so it ends like
        // null: empty region, language Unknown.
        var info = DevicePlatformInfo.FromLocale(locale);
        Assert.Equal((region, language), (info.RegionName, info.SystemLanguage));
    }

    private static (Engine Engine, CameraShaker Shaker) MakeShaker()
    {
        var engine = new Engine();
        var go = new GameObject("Main Camera");
        go.AddComponent<Timberhaul.Runtime.Rendering.Camera>();
        return (engine, go.AddComponent<CameraShaker>());
    }

    /// <summary>
    /// The iterator is lazy and reads the live shake count, so it should be consumed before the
    /// next tick can change the list.
    /// </summary>
    private static IEnumerable<CameraShakeInstance> Shakes(CameraShaker shaker)
    {
        for (int i = 0; i < shaker.ActiveShakeCount; i++)
        {
            yield return shaker.GetShake(i);
        }
    }

    private static GameObject MakeParentWithChildren(int count)
    {
        var parent = new GameObject("parent");
        for (int i = 0; i < count; i++)
        {
            new GameObject("child" + i).Transform.SetParent(parent.Transform);
        }

        return parent;
    }

    private sealed class RemoveChildrenOnUpdate : Component
    {
        protected override void Update() => MyUtils.RemoveAllChildren(Transform);
    }
}
