/*
 * Checks small helpers that have little to do with one another: number and digit formatting,
 * identifiers, stored defaults, a vector function, field markers and the frame rate setter. Most
 * are plain calls compared with expected results. The tests for stored defaults and the frame rate
 * create an engine for themselves, because they depend on its preferences or its frames.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework;

namespace Tetherfall.Tests.Framework;

public sealed class UtilityTests
{
    /// <summary>
    /// Size is judged without the sign. Numbers below 10,000 are written in full, those below
    /// 10,000,000 in K, and larger ones in M. Two-digit results keep one rounded decimal, so 12345
    /// gives 12.3K and 99999 gives 100K, while longer ones are cut: 512999 gives 512K. int.MinValue
    /// is included because its positive counterpart doesn't fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(42, "42")]
    [InlineData(512, "512")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1500, "1,500")]
    [InlineData(9999, "9,999")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(15300, "15.3K")]
    [InlineData(99999, "100K")]
    [InlineData(100000, "100K")]
    [InlineData(512999, "512K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1,000K")]
    [InlineData(1500000, "1,500K")]
    [InlineData(9999999, "9,999K")]
    [InlineData(10000000, "10M")]
    [InlineData(15300000, "15.3M")]
    [InlineData(99999999, "100M")]
    [InlineData(100000000, "100M")]
    [InlineData(512000000, "512M")]
    [InlineData(999999999, "999M")]
    [InlineData(1000000000, "1,000M")]
    [InlineData(1500000000, "1,500M")]
    [InlineData(int.MaxValue, "2,147M")]
    [InlineData(-1, "-1")]
    [InlineData(-999, "-999")]
    [InlineData(-2500, "-2,500")]
    [InlineData(-12345, "-12.3K")]
    [InlineData(-512999, "-512K")]
    [InlineData(-1500000, "-1,500K")]
    [InlineData(-15300000, "-15.3M")]
    [InlineData(int.MinValue, "-2,147M")]
    public void WholeNumbersAreShortenedByTheirSize(int number, string text)
    {
        Assert.Equal(text, NumberFormat.FormatHuge(number));
    }

    /// <summary>
    /// Digits are cut, not rounded: 12.999 with one digit gives 12.9. The float nearest to 3.05
    /// lies just below it, hence 3.04. A precision of zero or less gives the whole part followed by
    /// ".0". From 10,000 on the precision is ignored and the K form is used.
    /// </summary>
    [Theory]
    [InlineData(3.25f, 1, "3.2")]
    [InlineData(12.05f, 2, "12.05")]
    [InlineData(3.05f, 2, "3.04")]
    [InlineData(12.5f, 2, "12.50")]
    [InlineData(12.999f, 1, "12.9")]
    [InlineData(7f, 3, "7.000")]
    [InlineData(7.5f, 0, "7.0")]
    [InlineData(2.5f, -4, "2.0")]
    [InlineData(-3.25f, 1, "-3.2")]
    [InlineData(-0.5f, 2, "0.50")]
    [InlineData(1234.5f, 1, "1,234.5")]
    [InlineData(9999.5f, 1, "9,999.5")]
    [InlineData(10000f, 2, "10K")]
    [InlineData(15000.5f, 2, "15K")]
    [InlineData(-10000f, 2, "-10K")]
    public void RealNumbersKeepCutOffDigitsBelowTenThousand(float number, int precision, string text)
    {
        Assert.Equal(text, NumberFormat.FormatHuge(number, precision));
    }

    /// <summary>
    /// Only digits are replaced; the minus sign, the point, letters and inner spaces stay. Text
    /// made of nothing but spaces comes back empty.
    /// </summary>
    [Fact]
    public void DigitsBecomeArabicIndicAndTextReversesByCharacter()
    {
        Assert.Equal("\u0661\u0662\u0660", NumberFormat.PersianizeDigits(120));
        Assert.Equal("-\u0663.\u0665", NumberFormat.PersianizeDigits(-3.5f));
        Assert.Equal("a\u0669 b", NumberFormat.PersianizeDigits("a9 b"));
        Assert.Equal("", NumberFormat.PersianizeDigits("   "));
        Assert.Equal("cba", NumberFormat.Reverse("abc"));
        Assert.Equal("", NumberFormat.Reverse(""));
    }

    /// <summary>
    /// Comparison is case-sensitive, and equal identifiers must share a hash code or they would
    /// fail as dictionary keys.
    /// </summary>
    [Fact]
    public void NewIdentifiersAreLowerCaseGuidTextAndCompareByText()
    {
        var id = UniqueID.NewStringID();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.NotEqual(id, UniqueID.NewID());
        Assert.Equal(new UniqueID("key"), new UniqueID("key"));
        Assert.Equal(new UniqueID("key").GetHashCode(), new UniqueID("key").GetHashCode());
        Assert.NotEqual(new UniqueID("key"), new UniqueID("Key"));
        Assert.Equal("key", new UniqueID("key").ToString());
    }

    /// <summary>
    /// The second read passes another default and still gets the first one, which proves that the
    /// first read stored it. Zero and -1 are tried as well, since they could be mistaken for a
    /// missing entry.
    /// </summary>
    [Fact]
    public void ReadsWithADefaultCreateTheEntryOnFirstRead()
    {
        using var engine = new TestEngine();
        Assert.Equal(5, Utility.GetSaveStoreInt("coins", 5));
        Assert.Equal(5, Utility.GetSaveStoreInt("coins", 9));
        Assert.Equal(0.5f, Utility.GetSaveStoreFloat("volume", 0.5f));
        Assert.Equal(0.5f, Utility.GetSaveStoreFloat("volume", 1f));
        Assert.Equal("a", Utility.GetSaveStoreString("name", "a"));
        Assert.Equal("a", Utility.GetSaveStoreString("name", "b"));
        Assert.Equal(0, Utility.GetSaveStoreInt("zero", 0));
        Assert.True(engine.Engine.Preferences.HasKey("zero"));
        Assert.Equal(-1, Utility.GetSaveStoreInt("negative", -1));
        Assert.Equal(-1, engine.Engine.Preferences.GetInt("negative"));
    }

    /// <summary>
    /// The expected vector is the part of the up direction at right angles to the input, scaled to
    /// length one. For (2, -1, 3) the squared length is 14, and 14 * (0, 1, 0) + (2, -1, 3) gives
    /// (2, 13, 3). A vertical input leaves nothing of the up direction, so the result is zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Perpendiculars() => new()
    {
        { new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { new Vector3(0, 1, 0), Vector3.Zero },
        { new Vector3(0, -2, 0), Vector3.Zero },
        { new Vector3(0, 1, 1), Vector3.Normalize(new Vector3(0, 1, -1)) },
        { new Vector3(0, 1, -1), Vector3.Normalize(new Vector3(0, 1, 1)) },
        { new Vector3(1, 1, 0), Vector3.Normalize(new Vector3(-1, 1, 0)) },
        { new Vector3(-1, 1, 0), Vector3.Normalize(new Vector3(1, 1, 0)) },
        { new Vector3(1, 1, 1), Vector3.Normalize(new Vector3(-1, 2, -1)) },
        { new Vector3(2, -1, 3), Vector3.Normalize(new Vector3(2, 13, 3)) },
    };

    [Theory]
    [MemberData(nameof(Perpendiculars))]
    public void TheUpwardPerpendicularIsAUnitVectorAtRightAnglesThatDoesNotPointDown(Vector3 v, Vector3 expected)
    {
        var p = VectorUtilities.GetUpwardPrependicular(v);
        Assert.True(Vector3.Distance(expected, p) < 1e-5f, $"{p}");
        // A zero result has no direction to test, so only the distance check applies to it.
        if (expected != Vector3.Zero)
        {
            Assert.True(MathF.Abs(Vector3.Dot(p, v)) < 1e-5f);
            Assert.True(p.Y >= 0f);
        }
    }

    /// <summary>
    /// Holds one private and one public marked field, so the lookup is tried on both kinds.
    /// </summary>
    private sealed class Marked
    {
        [Zandel.Framework.Attributes.EditorModifiable(FieldID = 3, FieldName = "speed")]
        private float m_Speed = 1f;

        [Zandel.Framework.Attributes.EditorModifiable(FieldID = 4, FieldName = "name")]
        public string m_Name = "";

        public float Speed => m_Speed;
    }

    /// <summary>
    /// A lookup returns the field's own name, or null when no marker fits. The attribute of the
    /// same name in the global namespace is a different type, so it doesn't find the markers on
    /// Marked even for the number 3.
    /// </summary>
    [Fact]
    public void DesignerMarkersFindTheirFieldsByNumberOrName()
    {
        Assert.Equal("m_Speed", Zandel.Framework.Attributes.EditorModifiableAttribute.GetPropertyName<Marked>(3));
        Assert.Equal("m_Name", Zandel.Framework.Attributes.EditorModifiableAttribute.GetPropertyName<Marked>("name"));
        Assert.Null(Zandel.Framework.Attributes.EditorModifiableAttribute.GetPropertyName<Marked>(5));
        Assert.Null(global::EditorModifiableAttribute.GetPropertyName<Marked>(3));
        Assert.Equal(typeof(int), new Zandel.Framework.Attributes.TypeRestrictorAttribute(typeof(int)).ChosenType);
    }

    /// <summary>
    /// The rate is assigned after AddComponent and is still not applied then, as the -1 shows. It
    /// takes effect during the first Step, so a value set between creation and that step counts.
    /// </summary>
    [Fact]
    public void TheFrameRateSetterAppliesItsRateBeforeItsFirstFrame()
    {
        using var engine = new TestEngine();
        var obj = new SceneObject("Fps");
        var fps = obj.AddComponent<FPSUtility>();
        fps.TargetFrameRate = 30;
        Assert.Equal(-1, Time.TargetFrameRate);
        engine.Step();
        Assert.Equal(30, Time.TargetFrameRate);
    }
}
