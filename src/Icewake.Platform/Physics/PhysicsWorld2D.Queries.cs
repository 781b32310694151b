/*
 * Answers circle and point overlap questions against the colliders built in this world. The public
 * methods hand a result list to Query, which puts the request in the query fields and runs the
 * library's box search; OnQueryFixture then tests each fixture that search reports and adds its
 * collider. The query fields and the one-result list are shared between calls, so one query must
 * finish before another starts.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Icewake.Platform.Physics;

public sealed partial class PhysicsWorld2D
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    private readonly QueryReportFixtureDelegate queryCallback;
    private readonly CircleShape queryCircle = new(1f, 0f);
    private List<Collider2D>? queryResults;
    private ATransform queryPlace;
    private int queryMask;
    private bool queryIsPoint;

    /// <summary>The first collider (triggers included) on a layer of <paramref name="layerMask"/> that overlaps the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers)
    {
        var found = TakeQueryList();
        Query(centre, radius, layerMask, found, isPoint: false);
        return ReturnQueryList(found);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider overlapping the circle; returns their number.</summary>
    public int OverlapCircleAll(Vector2 centre, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        Query(centre, radius, layerMask, results, isPoint: false);
        return results.Count;
    }

    /// <summary>The first collider containing <paramref name="point"/>, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var found = TakeQueryList();
        Query(point, 0f, layerMask, found, isPoint: true);
        return ReturnQueryList(found);
    }

    private readonly List<Collider2D> singleQuery = new();

    private List<Collider2D> TakeQueryList()
    {
        singleQuery.Clear();
        return singleQuery;
    }

    private static Collider2D? ReturnQueryList(List<Collider2D> found)
    {
        // First means first reported by the search, not nearest to the centre.
        var first = found.Count > 0 ? found[0] : null;
        found.Clear();
        return first;
    }

    private void Query(Vector2 centre, float radius, int layerMask, List<Collider2D> results, bool isPoint)
    {
        // Transform moves made since the last step count: queries see objects where the game put them.
        ApplyTransformMoves();
        queryResults = results;
        queryMask = layerMask;
        queryIsPoint = isPoint;
        queryCircle.Radius = MathF.Max(radius, 0f);
        queryPlace = new ATransform(centre.ToAether(), 0f);
        var reach = new AVector2(radius, radius);
        // The box only narrows the search. For radius 1 at the origin it spans -1 to 1 on both
        // axes, so a tiny shape at (0.9, 0.9) is reported, but lies about 1.27 away and fails the
        // exact test.
        var box = new AABB(centre.ToAether() - reach, centre.ToAether() + reach);
        try
        {
            world.QueryAABB(queryCallback, ref box);
        }
        finally
        {
            queryResults = null;
        }
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        var collider = (Collider2D)fixture.Tag;
        // A mask of 8 (1 << 3) takes layer 3 alone, while -1 has every bit set. The Contains check
        // lists a collider made of several shapes once. Returning true keeps the search going.
        if ((queryMask & (1 << collider.GameObject.Layer)) == 0 || queryResults!.Contains(collider)) return true;
        bool overlaps;
        if (queryIsPoint)
        {
            // For a point query the place's position is the point itself.
            var point = queryPlace.p;
            overlaps = fixture.TestPoint(ref point);
        }
        else
        {
            fixture.Body.GetTransform(out var bodyPlace);
            overlaps = Collision.TestOverlap(queryCircle, 0, fixture.Shape, 0, ref queryPlace, ref bodyPlace);
        }
        if (overlaps) queryResults.Add(collider);
        return true;
    }
}
