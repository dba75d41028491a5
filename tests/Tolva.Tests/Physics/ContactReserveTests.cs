using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Physics;

/// <summary>A body that made room for its contacts touches several things at once without allocating.</summary>
public class ContactReserveTests
{
    static void Pegs(float x)
    {
        for (int i = -1; i <= 1; i++)
        {
            var peg = new GameObject("peg");
            peg.transform.position = new Vector3(x + i * 0.3f, 0, 0);
            peg.AddComponent<CircleCollider2D>().radius = 0.1f;
        }
    }

    // A bar dropped onto three static discs it reaches in the same step; the bytes allocated by the steps up to and
    // including its first contacts.
    static long FirstContactBytes(HeadlessHost host, float x, bool reserve, out int contacts)
    {
        var go = new GameObject("body");
        go.transform.position = new Vector3(x, 0.45f, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(1f, 0.2f);
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        int n = 0;
        body.collisionEnter += _ => n++;
        if (reserve) body.ReserveContacts(3);
        host.Frame();
        body.velocity = new Vector2(0, -3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20 && n == 0; i++) host.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        contacts = n;
        return bytes;
    }

    [Fact]
    public void First_contacts_with_three_things_at_once_allocate_nothing_once_reserved()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        Pegs(-10f);
        Pegs(0f);
        Pegs(10f);
        host.Frame();
        // The same road once first, so nothing is done for the first time but the new body's lists.
        FirstContactBytes(host, -10f, reserve: false, out _);
        long plain = FirstContactBytes(host, 0f, reserve: false, out int plainContacts);
        long reserved = FirstContactBytes(host, 10f, reserve: true, out int contacts);
        Assert.Equal((3, 3), (plainContacts, contacts));
        Assert.True(plain > 0, "a body without room allocates for its first contacts");
        Assert.Equal(0, reserved);
    }
}
