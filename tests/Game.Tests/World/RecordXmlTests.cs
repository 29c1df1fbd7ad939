/*
 * Pins down the XML of the world's records, so that renaming or reordering a saved field shows up
 * as a failing test. The first test compares a whole HistoryDNA document text for text, then reads
 * it back from a temporary file and uses it; the second checks how the entries of the cell table
 * are named. Both serialise through XmlDocuments.ToBytes and bring line ends to a plain newline
 * where the layout is compared.
 */
using System.Text;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Engine;

namespace Game.Tests.World;

/// <summary>The world's own records keep the element names of the save documents.</summary>
public sealed class RecordXmlTests
{
    [Fact]
    public void HistoryIsWrittenWithItsFieldNamesAndReadsBackLinked()
    {
        var history = new HistoryDNA();
        history.AddDNAInfo("A", new CellDNA { parentKey = "System", TextName = "甲" }, new WorldInfo());
        // The parent key "A" becomes a link by position: A's child list gets 1, the index of B in
        // dNAInfos, and roots holds 0 for A. The CellCount of 4 appears as MaxCount.
        history.AddDNAInfo("B", new CellDNA { parentKey = "A", TextName = "乙", CellCount = 4 }, new WorldInfo { time = 9 });
        // Set to a value that stands out, yet the expected text has no element for it: this count
        // is not saved.
        history.dNAInfos[0].DNAChildCount = 3;

        string xml = Encoding.UTF8.GetString(XmlDocuments.ToBytes(history));

        Assert.Equal(
            "<HistoryDNA>\n  <dNAInfos>\n    <DNAInfo>\n      <Name>A</Name>\n      <TextName>甲</TextName>\n" +
            "      <CreateTime>0</CreateTime>\n      <DeathTime>-1</DeathTime>\n      <Parent>System</Parent>\n" +
            "      <MaxCount>0</MaxCount>\n      <child>\n        <int>1</int>\n      </child>\n    </DNAInfo>\n" +
            "    <DNAInfo>\n      <Name>B</Name>\n      <TextName>乙</TextName>\n      <CreateTime>9</CreateTime>\n" +
            "      <DeathTime>-1</DeathTime>\n      <Parent>A</Parent>\n      <MaxCount>4</MaxCount>\n      <child />\n" +
            "    </DNAInfo>\n  </dNAInfos>\n  <roots>\n    <int>0</int>\n  </roots>\n</HistoryDNA>",
            xml.Replace("\r\n", "\n"));

        // The random part of the name keeps parallel runs from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "cellarium-history-" + Guid.NewGuid().ToString("N") + ".xml");
        try
        {
            File.WriteAllText(path, xml);
            HistoryDNA read = XmlDocuments.Read<HistoryDNA>(path, SaveFolder.MaxDocumentBytes);
            // Each entry comes with its depth and its parent's index, -1 for a root, so this shows
            // that the links survived the reading.
            Assert.Equal(new[] { (0, -1, "A"), (1, 0, "B") }, read.Display().Select(t => (t.depth, t.parent, t.info.Name)));
            // A read history finds its entries by name like one built in this run.
            read.RemoveDNAInfo("B", new WorldInfo { time = 30 });
            Assert.Equal(30, read.dNAInfos[1].DeathTime);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void CellTableEntriesAreNamedAfterTheirValueType()
    {
        var data = new CellManagerData();
        // XML names cannot hold the angle brackets of a generic type, so DicItemXml<BaseCell> is
        // written as DicItemXmlOfBaseCell.
        data.CellDatas.Add(new DicItemXml<BaseCell>("k_1_0", new BaseCell { config = "1", data = new BaseCell.Data { pos = new Vector2(1f, 2f) } }));

        string xml = Encoding.UTF8.GetString(XmlDocuments.ToBytes(data));

        Assert.StartsWith("<CellManagerData>\n  <CellDatas>\n    <DicItemXmlOfBaseCell>\n      <key>k_1_0</key>\n      <Value>\n", xml.Replace("\r\n", "\n"));
        // An empty table still leaves its element in the document.
        Assert.Contains("<DNADatas />", xml);
    }
}
