/*
 * Writes small content folders to a temporary place and checks what ContentValidator.Validate
 * reports: the file and line of each problem, and how many files it looked at. One test builds a
 * folder full of deliberate errors, the other a folder with none. xUnit makes a new instance of
 * the class for each test, so each has its own TempContent and disposes it afterwards.
 */
using Icewake.Platform.Content;

namespace Icewake.Platform.Tests.Content;

public sealed class ValidatorTests : IDisposable
{
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Validation_reports_every_problem_of_every_file_once()
    {
        content.Write("build-list.yaml", "scenes:\n  - scenes/good.scene.yaml\n  - scenes/gone.scene.yaml\n");
        content.Write("scenes/good.scene.yaml", "objects:\n  - name: Ship\n    components:\n      - TestShip: { level: data/level.asset.yaml }\n");
        content.Write("scenes/bad.scene.yaml", "objects:\n  - name: A\n    components:\n      - TestShp\n  - name: B\n    components:\n      - TestShip: { count: x }\n");
        content.Write("scenes/refuses.scene.yaml", "objects:\n  - name: A\n    components:\n      - TestShip: { Limited: -3 }\n");
        // Uses the faulty template twice, yet the fault is expected once, under the template's own
        // path.
        content.Write("scenes/uses-template.scene.yaml", "objects:\n  - template: templates/t.template.yaml\n  - template: templates/t.template.yaml\n");
        content.Write("templates/t.template.yaml", "objects:\n  - name: T\n    components:\n      - TestShip: { target: { ref: T/Mast } }\n");
        content.Write("data/level.asset.yaml", "TestLevel: { mobRescues: many }\n");

        var report = ContentValidator.Validate(content.Library);

        // Paths are made relative because the root differs on each run. The comparison below is
        // also one of order: by path, then by line.
        var found = report.Problems.Select(p => (Path.GetRelativePath(content.Root, p.File), p.Line)).ToList();
        Assert.Equal(
            [
                ("build-list.yaml", 3),
                ("data/level.asset.yaml", 1),
                ("scenes/bad.scene.yaml", 4),
                ("scenes/bad.scene.yaml", 7),
                ("scenes/refuses.scene.yaml", 4),
                ("templates/t.template.yaml", 4),
            ],
            found);
        // The build list, four scenes, one template and one asset. The missing scene isn't
        // counted, and scenes the list doesn't name are.
        Assert.Equal(7, report.FilesChecked);
        Assert.False(report.Ok);
    }

    [Fact]
    public void A_content_folder_without_problems_validates_clean()
    {
        content.Write("build-list.yaml", "scenes:\n  - scenes/a.scene.yaml\n");
        content.Write("scenes/a.scene.yaml", "objects:\n  - template: templates/t.template.yaml\n    components:\n      - TestShip: { count: 2 }\n");
        content.Write("templates/t.template.yaml", "objects:\n  - name: T\n    components:\n      - TestShip: { level: data/level.asset.yaml }\n");
        content.Write("data/level.asset.yaml", "TestLevel: { mobRescues: 1 }\n");

        var report = ContentValidator.Validate(content.Library);

        Assert.Empty(report.Problems);
        Assert.Equal(4, report.FilesChecked);
    }
}
