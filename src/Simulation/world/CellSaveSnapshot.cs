using System.Globalization;
using System.Xml;
using Cellarium.App;
using Cellarium.Biology;
using Engine;
using OrvikMethod;

namespace Cellarium.World;

/// <summary>
/// What Cells.xml holds of the cells, copied as plain values at the moment of saving, so the document can be made
/// later on a worker while the world runs on. Copying is a walk over the crowd writing into storage kept between
/// saves: once it has grown to the crowd, the copy allocates nothing per cell. Only the species are copied whole
/// (there are few of them, and an editor may change one while the document is made).
/// </summary>
internal sealed class CellSaveSnapshot
{
    private struct Cell
    {
        public string key;
        public BaseCell.Data data;
        public string config;
        public bool survive;
        public float split;
        public float developDrag;
        public int firstSkill;
        public int skillCount;
    }

    private struct Skill
    {
        public string name;
        public int value;
    }

    private readonly ReusedList<Cell> cells = new();
    private readonly ReusedList<Skill> skills = new();
    private readonly List<DicItemXml<CellDNA>> species = new();

    public void Clear()
    {
        cells.Clear();
        skills.Clear();
        species.Clear();
    }

    /// <summary>Copies what a save holds of <paramref name="cell"/>, to be saved under <paramref name="key"/>.</summary>
    public void AddCell(string key, BaseCell cell)
    {
        ref Cell copy = ref cells.Add();
        copy.key = key;
        copy.data = cell.data;
        copy.config = cell.config;
        copy.survive = cell.survive;
        copy.split = cell.split;
        copy.developDrag = cell.developDrag;
        copy.firstSkill = skills.Count;
        copy.skillCount = cell.skillData.Count;
        List<BaseCell.SkillData> slots = cell.skillData;
        for (int i = 0; i < slots.Count; i++)
        {
            ref Skill skill = ref skills.Add();
            skill.name = slots[i].name;
            skill.value = slots[i].value;
        }
    }

    /// <summary>Keeps a copy of the species registered under <paramref name="key"/>.</summary>
    public void AddSpecies(string key, CellDNA dna) => species.Add(new DicItemXml<CellDNA>(key, dna.Clone()));

    /// <summary>
    /// Writes Cells.xml from the copies (on any thread), in the form the serializer gives <see cref="CellManagerData"/>.
    /// The cells are written field by field from the copies, numbers formatted in place, so a crowd's document makes
    /// next to no garbage (a collection it set off would stop the world's thread too); the species go through the
    /// serializer.
    /// </summary>
    public void WriteDocument(Stream stream)
    {
        using XmlWriter writer = XmlDocuments.CreateWriter(stream);
        Span<char> number = stackalloc char[32];
        ReadOnlySpan<Skill> slots = skills.Items;
        writer.WriteStartElement(nameof(CellManagerData));
        writer.WriteStartElement(nameof(CellManagerData.CellDatas));
        foreach (ref readonly Cell cell in cells.Items)
        {
            writer.WriteStartElement("DicItemXmlOfBaseCell");
            Text(writer, "key", cell.key);
            writer.WriteStartElement(nameof(DicItemXml<BaseCell>.Value));
            writer.WriteStartElement(nameof(BaseCell.data));
            ref readonly BaseCell.Data data = ref cell.data;
            Number(writer, "hp", data.hp, number);
            Number(writer, "hpmax", data.hpmax, number);
            Number(writer, "size", data.size, number);
            Number(writer, "developPorgress", data.developPorgress, number);
            Vector(writer, "pos", data.pos, number);
            Number(writer, "armo", data.armo, number);
            Number(writer, "armoMax", data.armoMax, number);
            Number(writer, "energy", data.energy, number);
            Number(writer, "energyMax", data.energyMax, number);
            Number(writer, "energyLitile", data.energyLitile, number);
            Vector(writer, "face", data.face, number);
            Vector(writer, "attackFace", data.attackFace, number);
            writer.WriteEndElement();
            writer.WriteStartElement(nameof(BaseCell.skillData));
            foreach (Skill skill in slots.Slice(cell.firstSkill, cell.skillCount))
            {
                writer.WriteStartElement(nameof(BaseCell.SkillData));
                Text(writer, "name", skill.name);
                Number(writer, "value", skill.value, number);
                writer.WriteEndElement();
            }
            writer.WriteEndElement();
            Text(writer, "config", cell.config);
            writer.WriteElementString("survive", cell.survive ? "true" : "false");
            Number(writer, "split", cell.split, number);
            Number(writer, "developDrag", cell.developDrag, number);
            writer.WriteEndElement();
            writer.WriteEndElement();
        }
        writer.WriteEndElement();
        writer.WriteStartElement(nameof(CellManagerData.DNADatas));
        foreach (DicItemXml<CellDNA> item in species)
        {
            XmlDocuments.Serialize(writer, item);
        }
        writer.WriteEndElement();
        writer.WriteEndElement();
    }

    /// <summary>A string element; the serializer leaves out a null one.</summary>
    private static void Text(XmlWriter writer, string name, string? value)
    {
        if (value != null)
        {
            writer.WriteElementString(name, value);
        }
    }

    private static void Number(XmlWriter writer, string name, int value, Span<char> buffer)
    {
        value.TryFormat(buffer, out int length, default, NumberFormatInfo.InvariantInfo);
        Raw(writer, name, buffer[..length]);
    }

    /// <summary>As the serializer writes a single: shortest round-trip digits, "INF", "-INF", and "-0" for negative zero.</summary>
    private static void Number(XmlWriter writer, string name, float value, Span<char> buffer)
    {
        ReadOnlySpan<char> text;
        if (float.IsNegativeInfinity(value))
        {
            text = "-INF";
        }
        else if (float.IsPositiveInfinity(value))
        {
            text = "INF";
        }
        else if (value == 0f && float.IsNegative(value))
        {
            text = "-0";
        }
        else
        {
            value.TryFormat(buffer, out int length, "R", NumberFormatInfo.InvariantInfo);
            text = buffer[..length];
        }
        Raw(writer, name, text);
    }

    private static void Vector(XmlWriter writer, string name, Vector2 value, Span<char> buffer)
    {
        writer.WriteStartElement(name);
        Number(writer, "x", value.x, buffer);
        Number(writer, "y", value.y, buffer);
        writer.WriteEndElement();
    }

    private static void Raw(XmlWriter writer, string name, ReadOnlySpan<char> text)
    {
        writer.WriteStartElement(name);
        // The writer takes characters from an array; a small one per thread keeps this free of garbage.
        char[] chars = rawChars ??= new char[32];
        text.CopyTo(chars);
        writer.WriteRaw(chars, 0, text.Length);
        writer.WriteEndElement();
    }

    [ThreadStatic]
    private static char[]? rawChars;
}
