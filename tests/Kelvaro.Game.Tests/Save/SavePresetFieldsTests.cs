using System.Collections;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

/// <summary>
/// The preset and the save document are two file forms; the copy between them runs over the preset's field list.
/// These tests fill every mapped field of one side with a value of its own and demand that it survives the copy, so a
/// field added to one class and not reaching the other fails here instead of being lost in a player's new game; and
/// they hold the save's file form to files written before (a deliberate change of the form writes them anew).
/// </summary>
public sealed class SavePresetFieldsTests
{
    /// <summary>Document fields a preset does not carry: stamped at write time (the stamp, the write number) or kept per run, never preset.</summary>
    private static readonly HashSet<string> DocumentOnly = new(StringComparer.Ordinal)
    {
        "lastUpdated",
        "hubAvailableDeliverymanLevels",
        "levelComplete",
        "scenesAlreadySawByPlayer",
        "challengesAlreadySawByPlayer",
        "writeSequence",
    };

    [Fact]
    public void Every_document_field_but_the_run_only_ones_survives_a_trip_through_a_preset()
    {
        var document = new SaveState();
        Filler.fill(document, skip: DocumentOnly);

        SaveState copy = new SaveStateTemplate(document).getState();

        foreach (ContentMember member in TypeModel.MembersOf(typeof(SaveState)))
        {
            if (DocumentOnly.Contains(member.Key))
            {
                continue;
            }
            Assert.True(
                text(member.Get(document)) == text(member.Get(copy)),
                $"the document field '{member.Key}' is lost or changed by SaveStateTemplate(SaveState) and getState(): add it to both copies");
        }
    }

    [Fact]
    public void Every_preset_field_reaches_the_document_and_comes_back()
    {
        var preset = new SaveStateTemplate();
        Filler.fill(preset, skip: new HashSet<string>());

        var back = new SaveStateTemplate(preset.getState());

        foreach (ContentMember member in TypeModel.MembersOf(typeof(SaveStateTemplate)))
        {
            Assert.True(
                text(member.Get(preset)) == text(member.Get(back)),
                $"the preset field '{member.Key}' does not reach the document: add it to getState() and SaveStateTemplate(SaveState)");
        }
    }

    private static string file(string name) => Path.Combine(AppContext.BaseDirectory, "Save", "Files", name);

    [Theory]
    [InlineData("new-game.save.json")]
    [InlineData("played.save.json")]
    public void An_existing_save_file_reads_and_writes_back_byte_for_byte(string name)
    {
        byte[] bytes = File.ReadAllBytes(file(name));
        SaveReadResult read = SaveText.read(bytes, name);

        Assert.Equal(SaveReadStatus.Ok, read.status);
        // A failure here means the save's file form changed: a player's file would be written otherwise than read.
        // When that is meant, write the file anew in the new form (and say so in the change).
        Assert.Equal(System.Text.Encoding.UTF8.GetString(bytes), SaveText.write(read.state!));
        Assert.Equal(bytes, SaveText.writeUtf8(read.state!));
    }

    [Fact]
    public void The_copies_share_no_list_and_no_record_with_their_source()
    {
        var preset = new SaveStateTemplate();
        Filler.fill(preset, skip: new HashSet<string>());
        string before = ContentJson.Write(preset, indented: false);

        SaveState document = preset.getState();
        document.completedLevels.Add(Kelvaro.Game.Core.Boot.SceneName.HUB);
        document.charmActiveList[0]._charmLevel = 2;
        document.bridgeStateList[0].isHidden = !document.bridgeStateList[0].isHidden;
        Assert.Equal(before, ContentJson.Write(preset, indented: false));

        var back = new SaveStateTemplate(document);
        string written = SaveText.write(document);
        back.levelCollectedCharmList.Clear();
        back.charmPassiveList[0]._charmLevel = 3;
        Assert.Equal(written, SaveText.write(document));
    }

    /// <summary>A value as text: scalars as themselves, lists item by item, records as their JSON.</summary>
    private static string text(object? value) => value switch
    {
        null => "null",
        string s => s,
        IList list => "[" + string.Join(", ", list.Cast<object?>().Select(text)) + "]",
        IFormattable f when value.GetType().IsPrimitive || value.GetType().IsEnum => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => ContentJson.Write(value, indented: false),
    };

    /// <summary>Gives every mapped member a value unlike its default and unlike every other member's.</summary>
    private static class Filler
    {
        public static void fill(object target, IReadOnlySet<string> skip)
        {
            int next = 1;
            foreach (ContentMember member in TypeModel.MembersOf(target.GetType()))
            {
                if (!skip.Contains(member.Key))
                {
                    member.Set(target, valueOf(member.Type, ref next));
                }
            }
        }

        private static object? valueOf(Type type, ref int next)
        {
            int n = next++;
            if (type == typeof(int))
            {
                return n;
            }
            if (type == typeof(float))
            {
                return n + 0.5f;
            }
            if (type == typeof(double))
            {
                return n + 0.25;
            }
            if (type == typeof(bool))
            {
                return true;
            }
            if (type == typeof(string))
            {
                return "value-" + n;
            }
            if (type.IsEnum)
            {
                Array values = Enum.GetValues(type);
                return values.GetValue(n % values.Length == 0 ? values.Length - 1 : n % values.Length);
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                list.Add(valueOf(type.GetGenericArguments()[0], ref next));
                return list;
            }
            Assert.False(type.IsPrimitive, $"the filler gives no value of its own to a {type.Name} field: add the type");
            object record = Activator.CreateInstance(type)!;
            foreach (ContentMember member in TypeModel.MembersOf(type))
            {
                member.Set(record, valueOf(member.Type, ref next));
            }
            return record;
        }
    }
}
