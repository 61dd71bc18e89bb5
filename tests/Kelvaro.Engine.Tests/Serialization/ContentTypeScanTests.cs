/*
 * Checks the registry that links content type names to classes. One test compares names read from
 * an assembly's metadata with those found by reflection, then looks types up by name and by class.
 * The other provokes a name conflict and checks its report. The registry is static and both tests
 * add to it, so their checks look for particular names and don't expect it to be empty.
 */
using System.Reflection;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Tests.Serialization;

public sealed class ContentTypeScanTests
{
    /// <summary>
    /// A class with a named struct nested in it, so that the scan has to handle nested types and
    /// structs as well as plain classes.
    /// </summary>
    [ContentType("TestScannedOuter")]
    public sealed class Outer
    {
        [ContentType("TestScannedInner")]
        public struct Inner
        {
        }
    }

    [Fact]
    public void The_names_read_from_an_assembly_s_metadata_are_the_names_its_classes_carry_and_lead_to_them()
    {
        foreach (Assembly assembly in new[] { typeof(ContentTypes).Assembly, typeof(ContentTypeScanTests).Assembly })
        {
            List<(string FullName, string Name)>? read = ContentTypes.NamedFromMetadata(assembly);
            // Null is a possible result of the metadata reading, and it must not pass as an
            // assembly without names.
            Assert.NotNull(read);
            Assert.NotEmpty(read);
            // The two ways may list types in different orders, so both sides are sorted.
            // Reflection writes a nested type's full name with a plus sign, as in Outer+Inner, and
            // the metadata reading has to build the same form.
            Assert.Equal(
                ContentTypes.NamedByReflection(assembly).Select(n => (n.Type.FullName!, n.Name)).Order(),
                read.Order());
        }

        // Named without being loaded, found by name and by class all the same, nested ones too.
        ContentTypes.RegisterAssembly(typeof(ContentTypeScanTests).Assembly);
        Assert.True(ContentTypes.TryGetType("TestScannedInner", out Type inner));
        Assert.Equal(typeof(Outer.Inner), inner);
        Assert.Equal("TestScannedOuter", ContentTypes.NameOf(typeof(Outer)));
        Assert.Equal(typeof(Outer), ContentTypes.All()["TestScannedOuter"]);
        // The quotes limit the search to this exact name, so a conflict that the other test made
        // over "TestScannedInner" does not fail this one.
        Assert.DoesNotContain(ContentTypes.NameConflicts, c => c.Contains("\"TestScannedOuter\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_given_to_two_classes_is_a_conflict_and_the_same_pair_twice_is_not()
    {
        ContentTypes.RegisterAssembly(typeof(ContentTypeScanTests).Assembly);
        // Read from the metadata first, then given again with the class in hand: the same pair.
        ContentTypes.Register(typeof(Outer.Inner), "TestScannedInner");
        // Has to be checked before the next registration, which creates a conflict over this very
        // name.
        Assert.DoesNotContain(ContentTypes.NameConflicts, c => c.Contains("TestScannedInner", StringComparison.Ordinal));

        ContentTypes.Register(typeof(Outer), "TestScannedInner");
        string conflict = Assert.Single(ContentTypes.NameConflicts, c => c.Contains("\"TestScannedInner\"", StringComparison.Ordinal));
        Assert.Contains(typeof(Outer.Inner).FullName!, conflict, StringComparison.Ordinal);
        // The nested struct's full name begins with the outer class's, so a search for the outer
        // name alone would succeed on the struct's. With the period added it matches only where
        // the outer class itself is named.
        Assert.Contains(typeof(Outer).FullName! + ".", conflict, StringComparison.Ordinal);
        // The first class keeps the name.
        Assert.True(ContentTypes.TryGetType("TestScannedInner", out Type kept));
        Assert.Equal(typeof(Outer.Inner), kept);
    }
}
