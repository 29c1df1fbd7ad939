/*
 * Pins the XML that cells and genomes are saved as, and what comes back when it is read. Document
 * turns a value into an element tree for checking names and order, while RoundTrip writes and
 * reads it again as an object. Both go through XmlDocuments.ToBytes. Members that are not stored
 * are given telling values first, so that their absence from the output proves something.
 * Renaming, reordering or adding a serialized member breaks these tests, and with them the reading
 * of existing saves may change.
 */
using System.Text;
using System.Xml.Linq;
using System.Xml.Serialization;
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Game.Tests.Biology;

/// <summary>Cells and genomes are written by the XML serializer: the stored members, their names and order are the save format.</summary>
public class SaveFormTests
{
    private static XElement Document<T>(T value) => XElement.Parse(Encoding.UTF8.GetString(XmlDocuments.ToBytes(value)));

    /// <summary>
    /// Reading uses a plain XmlSerializer and calls no Init, so values derived from the stored ones
    /// are still unset in the result.
    /// </summary>
    private static T RoundTrip<T>(T value)
    {
        using var stream = new MemoryStream(XmlDocuments.ToBytes(value));
        return (T)new XmlSerializer(typeof(T)).Deserialize(stream)!;
    }

    [Fact]
    public void GenomeStoresItsSavedFieldsInOrder()
    {
        var dna = BiologyFixture.Genome(new Chloroplast { chloroplastRate = 5 }, new Cilium { ciliumMoveRate = 4 });
        dna.TextName = "A";
        dna.parentKey = "System";
        dna.smarts = new[] { new Decision("Allway", "RandomMoving") };
        // This and CellCount are given values that would show if stored; neither name appears in
        // the expected list below.
        dna.mutationChild = "0000ABCD";
        dna.CellCount = 3;

        XElement root = Document(dna);

        // Comparing sequences checks the order as well as the names, so moving a field in the
        // class fails here.
        Assert.Equal(
            new[]
            {
                "pheromone", "mutationBase", "TextName", "smarts", "hpmax", "hpRecover", "sizeMax", "sizeAdult", "energyMax",
                "armoMax", "armoRecover", "range", "deathProbability", "color", "parentKey", "lockDNA", "skillList",
            },
            root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(new[] { "r", "g", "b", "a" }, root.Element("color")!.Elements().Select(e => e.Name.LocalName));
        // A list declared with the base type writes each skill as CellSkill and puts the real
        // class in the type attribute of this namespace. Renaming a skill class therefore changes
        // the format.
        XNamespace xsi = "http://www.w3.org/2001/XMLSchema-instance";
        var skills = root.Element("skillList")!.Elements().ToArray();
        Assert.All(skills, s => Assert.Equal("CellSkill", s.Name.LocalName));
        Assert.Equal(new[] { "Chloroplast", "Cilium" }, skills.Select(s => (string?)s.Attribute(xsi + "type")));
        Assert.Equal("5", skills[0].Element("chloroplastRate")!.Value);
        Assert.Equal(new[] { "ConditionKey", "DecisionKey" }, root.Element("smarts")!.Element("Decision")!.Elements().Select(e => e.Name.LocalName));
    }

    [Fact]
    public void GenomeReadsBackAndRebuildsItsDerivedValuesOnInit()
    {
        var dna = BiologyFixture.Genome(new Chloroplast { chloroplastRate = 5 }, new Cilium { ciliumMoveRate = 4 });
        dna.color = new Color(0.9f, 0.95f, 0.5f, 1f);
        dna.lockDNA = false;

        CellDNA back = RoundTrip(dna);
        // Complexity is not in the document, so it is 0 until Init works it out from the skills.
        Assert.Equal(0, back.complexity);
        back.Init();

        // NeedFood is false although the cilium needs food, because the chloroplast beside it does
        // not.
        Assert.Equal((dna.complexity, dna.pheromone, false, false), (back.complexity, back.pheromone, back.NeedFood, back.lockDNA));
        Assert.Equal(dna.color, back.color);
        Assert.Equal(4, Assert.IsType<Cilium>(back.skillList[1]).ciliumMoveRate);
        // An empty rule list comes back as an empty array, not as null.
        Assert.Empty(back.smarts!);
    }

    [Fact]
    public void CellStoresItsNumbersButNotItsPressureOrLinks()
    {
        var dna = BiologyFixture.Genome();
        var cell = BiologyFixture.Cell(dna);
        cell.data.pos = new Vector2(1.5f, 2f);
        cell.data.face = new Vector2(1f, 0f);
        // Given a value other than 0, so that reading 0 back below proves the pressure was not
        // saved.
        cell.data.mutation = 321;
        // A negative remainder is a legal state and must survive saving with its sign.
        cell.data.energyLitile = -20;
        // A named slot is saved as a SkillData entry of name and value.
        cell.SetValue("Sun", 12);
        cell.split = 3f;
        // A link that must not reach the file; it reads back as null.
        cell.testInfo = new CellTestInfo();
        dna.CellCreate(cell);

        XElement root = Document(cell);

        // An exact list: a newly serialized member fails here even if it reads back correctly.
        Assert.Equal(new[] { "data", "skillData", "config", "survive", "split", "developDrag" }, root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(
            new[] { "hp", "hpmax", "size", "developPorgress", "pos", "armo", "armoMax", "energy", "energyMax", "energyLitile", "face", "attackFace" },
            root.Element("data")!.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(new[] { "name", "value" }, root.Element("skillData")!.Element("SkillData")!.Elements().Select(e => e.Name.LocalName));

        BaseCell back = RoundTrip(cell);
        // One comparison covers both sides: mutation falls back to 0, while the remainder, slot,
        // split time and species key return as set.
        Assert.Equal((0, -20, 12, 3f, "Test"), (back.data.mutation, back.data.energyLitile, back.GetValue("Sun"), back.split, back.config));
        Assert.Equal(new Vector2(1.5f, 2f), back.data.pos);
        Assert.Null(back.testInfo);
        Assert.Null(back.random);
    }
}
