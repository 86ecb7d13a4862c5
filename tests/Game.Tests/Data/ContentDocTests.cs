using Avtopark.Bench.ContentDoc;

namespace Avtopark.Game.Tests.Data;

/// <summary>The data files' guide tells every field the loader reads, with the loader's own checks and the field's doc comment.</summary>
public class ContentDocTests
{
    [Fact]
    public void The_field_tables_of_the_content_guide_are_what_the_loader_reads()
    {
        string guide = File.ReadAllText(FieldTables.GuidePath());
        Assert.True(FieldTables.Replace(guide) == guide,
            "docs/content.md's field tables differ from the data records: run `dotnet run --project bench/Bench -- content-doc`");
    }
}
