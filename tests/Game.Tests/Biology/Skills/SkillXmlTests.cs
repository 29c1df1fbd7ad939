/*
 * Sends a genome through XmlSerializer and back to pin the saved format. Skill class names and
 * field names such as childSize appear in the XML, so renaming one breaks the reading of files
 * that hold the earlier name.
 */
using System.Xml.Serialization;
using Cellarium.Biology;
using CellSkills;

namespace Game.Tests.Biology.Skills;

public class SkillXmlTests
{
    [Fact]
    public void SkillsAreWrittenWithTheirClassNameAsTypeAndReadBackWithTheirValues()
    {
        CellDNA dna = SystemDNA.CellDNA6();
        dna.skillList.Add(new Gemmation { childSize = 3, splitSpeed = 7 });
        // The builder has already run Init, so it runs again after the extra skill is added.
        dna.Init();
        var serializer = new XmlSerializer(typeof(CellDNA));

        var writer = new StringWriter();
        serializer.Serialize(writer, dna);
        string xml = writer.ToString();
        var read = (CellDNA)serializer.Deserialize(new StringReader(xml))!;

        Assert.Contains("xsi:type=\"Phagocytosis\"", xml);
        Assert.Contains("xsi:type=\"DefaultAttack\"", xml);
        Assert.Contains("xsi:type=\"Gemmation\"", xml);
        Assert.Contains("<childSize>3</childSize>", xml);
        Assert.Contains("<digesitionRate>2</digesitionRate>", xml);
        Assert.DoesNotContain("DEFAULT_ATTACK_ENERGY", xml);
        Assert.Equal(
            dna.skillList.Select(s => s.ToLuangString()),
            read.skillList.Select(s => s.ToLuangString()));
        // Complexity is compared only once the genome read back has been through Init as well.
        read.Init();
        Assert.Equal(dna.complexity, read.complexity);
    }
}
