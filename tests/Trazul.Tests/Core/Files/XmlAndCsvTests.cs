/*
 * Covers CSVReader, which turns text into one dictionary per row keyed by the header, and
 * XmlUtils, which finds, edits and removes child elements. The CSV tests feed whole texts or
 * single lines and check cell types, skipped rows and splitting. The XML tests parse a small
 * document through `Root` and then change it step by step, so later assertions depend on the edits
 * before them.
 */
using System.Xml;
using KelvoEngine;

namespace Trazul.Tests.Core.Files;

public class XmlAndCsvTests
{
    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Csv_rows_are_typed_in_every_culture(string culture)
    {
        using var scope = new CultureScope(culture);
        var rows = CSVReader.ReadText("id,name,score\n1,\"Ann\",2.5\r\n");
        var row = Assert.Single(rows);
        Assert.Equal(1, row["id"]);
        Assert.Equal("Ann", row["name"]);
        Assert.Equal(2.5f, row["score"]);
    }

    [Fact]
    public void Csv_quotes_backslashes_short_and_skipped_lines()
    {
        // The header ends in \r and the rows mix \r and \n. The row with an empty first cell and
        // the blank line are skipped, "only" fills just column a, and the fourth cell of the last
        // row has no header and is dropped. The backslash in tw\o is removed.
        var rows = CSVReader.ReadText("a,b,c\r\"x, y\",tw\\o,3\n,skip,me\n\nonly\rk,1,2,extra");
        Assert.Equal(3, rows.Count);
        Assert.Equal("x, y", rows[0]["a"]);
        Assert.Equal("two", rows[0]["b"]);
        Assert.Equal(3, rows[0]["c"]);
        Assert.Equal(new[] { "a" }, rows[1].Keys);
        Assert.Equal("k", rows[2]["a"]);
        Assert.Equal(3, rows[2].Count);
        Assert.Empty(CSVReader.ReadText("a,b"));
        Assert.Empty(CSVReader.ReadText(""));
        Assert.Empty(CSVReader.ReadText(null));
    }

    [Theory]
    [InlineData("a,b,c")]
    [InlineData("\"a,b\",c")]
    [InlineData(",,\"x\"\"y,z\",")]
    [InlineData("\"unclosed,a,b")]
    [InlineData("")]
    public void Csv_line_split_agrees_with_the_documented_pattern(string line) =>
        Assert.Equal(CSVReader.SPLIT_RE.Split(line), CSVReader.SplitLine(line));

    [Fact]
    public void Csv_long_quoted_lines_split_quickly()
    {
        // The line has 79,999 characters. A split that rescanned the rest of the line at each of
        // its 19,999 commas would take some 800 million steps.
        var line = string.Join(",", Enumerable.Repeat("\"q\"", 20000));
        Assert.Equal(20000, CSVReader.SplitLine(line).Count);
    }

    static XmlElement Root(string xml)
    {
        var doc = new XmlDocument();
        doc.LoadXml(xml);
        return doc.DocumentElement!;
    }

    [Fact]
    public void Xml_path_lookup_ignores_case_and_refuses_empty_parts()
    {
        var root = Root("<root><!-- c --><settings><Audio v='1'/></settings></root>");
        Assert.Equal("1", XmlUtils.FindXmlElement(root, "Settings/audio")!.GetAttribute("v"));
        Assert.Equal("Audio", XmlUtils.FindXmlElement(root, "settings\\AUDIO")!.Name);
        // A leading or doubled slash produces an empty part, which makes the whole lookup fail
        // instead of being skipped.
        Assert.Null(XmlUtils.FindXmlElement(root, "/settings"));
        Assert.Null(XmlUtils.FindXmlElement(root, "settings//audio"));
        Assert.Null(XmlUtils.FindXmlElement(root, ""));
        // A null name matches any element, and the comment node in front of `settings` is passed
        // over.
        Assert.Equal("settings", XmlUtils.FindXmlChild(root, null)!.Name);
    }

    [Fact]
    public void Xml_set_add_and_remove_children()
    {
        var root = Root("<r xmlns='urn:x'><a n='1'/><a n='2'/></r>");
        XmlUtils.SetXmlChild(root, "a", e => e.SetAttribute("set", "y"));
        var names = new List<string>();
        XmlUtils.ForEachXmlChild(root, e => names.Add(e.GetAttribute("n") + e.GetAttribute("set")));
        Assert.Equal(new[] { "1y", "2" }, names);

        XmlUtils.SetXmlChild(root, "b", e => e.InnerText = "new");
        // SetXmlChild creates a missing child without a namespace, whereas AddXmlChild by name
        // takes over the parent's urn:x.
        Assert.Equal("", ((XmlElement)root.LastChild!).NamespaceURI);
        XmlUtils.AddXmlChild(root, "c", null);
        Assert.Equal("urn:x", ((XmlElement)root.LastChild!).NamespaceURI);
        Assert.Throws<InvalidOperationException>(() => XmlUtils.AddXmlChild(root, () => null, null));

        XmlUtils.RemoveXmlChild(root, "A");
        // Removal by name is case-sensitive, unlike the path lookup, so "A" matches nothing and a,
        // a, b and c all remain.
        Assert.Equal(4, root.ChildNodes.Count);
        XmlUtils.RemoveXmlChild(root, "a");
        XmlUtils.RemoveXmlChild(root, e => e.Name == "c");
        // The callback detaches the element in hand, which also cuts its sibling link, so the walk
        // must not depend on that link afterwards.
        XmlUtils.ForEachXmlChild(root, e => root.RemoveChild(e));
        Assert.Equal(0, root.ChildNodes.Count);
        XmlUtils.ForEachXmlChild(null, _ => throw new Exception());
    }
}
