/*
 * Checks what becomes of an HTTP request: which bytes decode to a texture, which addresses are
 * refused before anything is sent, how large a picture may be, and when an answer reaches its
 * caller. The decoding test calls ImageDecoding directly, while the others go through the engine's
 * Http. Tests that transfer something start a PromoTestServer, wait for the transfer, then have
 * the answer taken either by asking the request or by running a frame.
 */
using Bluelight.Host.Core;
using Bluelight.Host.Net;
using Bluelight.Tests.Promo;

namespace Bluelight.Tests.Host.Net;

public sealed class HttpServiceTests
{
    public static TheoryData<string, byte[], bool> Images => new()
    {
        // what, bytes, decodes
        { "a PNG", TestPng.Make(3, 2), true },
        { "nothing", [], false },
        { "text", "hello"u8.ToArray(), false },
        { "half a PNG", TestPng.Make(40, 40)[..60], false },
        { "a PNG header claiming 100000 pixels a side", TestPng.ClaimingSize(100_000, 100_000), false },
        { "a PNG header claiming no pixels", TestPng.ClaimingSize(0, 5), false },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void Bytes_that_are_not_a_sound_image_decode_to_nothing_without_throwing(string what, byte[] bytes, bool decodes)
    {
        var texture = ImageDecoding.TryDecode(bytes, out string? error);
        Assert.True(decodes == texture is not null, $"{what}: {error}");
        // Texture and error exclude each other: success leaves the error null, and a refusal has
        // to give a reason.
        Assert.Equal(decodes, error is null);
        if (texture is not null)
        {
            // The one sound row is 3 by 2 at four bytes a pixel, so 24 bytes.
            Assert.Equal((3, 2, 3 * 2 * 4), (texture.Width, texture.Height, texture.Pixels.Length));
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    [InlineData("not an address")]
    public void Addresses_that_are_not_http_or_https_are_not_fetched(string url)
    {
        var engine = new Engine();
        HttpGet get = engine.Http.GetText(url);
        // No frame runs and nothing is waited for, so the refusal has to be in place by the time
        // GetText returns.
        Assert.Equal(HttpOutcome.NetworkError, get.Outcome);
        Assert.Equal(0, engine.Http.Sent);
        Assert.Equal(0, engine.Http.InFlight);
    }

    public static TheoryData<string, byte[], HttpOutcome> Pictures => new()
    {
        // what the server sends, how the image request ends
        { "1024 × 1024", TestPng.Make(1024, 1024), HttpOutcome.Done },
        { "1025 × 1", TestPng.Make(1025, 1), HttpOutcome.TooLarge },
        { "1 × 1025", TestPng.Make(1, 1025), HttpOutcome.TooLarge },
        { "a small file claiming 4096 × 4096", TestPng.ClaimingSize(4096, 4096), HttpOutcome.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_larger_than_the_limit_a_side_is_refused_from_its_header_before_it_is_decoded(string what, byte[] body, HttpOutcome outcome)
    {
        using var server = new PromoTestServer();
        server.On("/p.png", Reply.Ok(body));
        var engine = new Engine(new EngineOptions { Log = Bluelight.Host.Logging.GameLog.InMemory(out var log) });
        // The rows are written against 1024, so a changed default shows up here and not as a
        // puzzling outcome.
        Assert.Equal(HttpService.DefaultMaxImageSide, engine.Http.MaxImageSide);
        HttpGet get = engine.Http.GetImage(server.Url("/p.png"));
        Assert.True(engine.Http.WaitForTransfer(TimeSpan.FromSeconds(10)), what);
        // Asking IsDone takes the finished answer, as no frame runs here. It has to come before
        // Outcome, which is still Pending after the wait in the test below.
        Assert.True(get.IsDone);
        Assert.Equal(outcome, get.Outcome);
        Assert.Equal(outcome == HttpOutcome.Done, get.Texture is not null);
        if (outcome == HttpOutcome.TooLarge)
        {
            Assert.Contains("over the limit of 1024 a side; not decoded", get.Error, StringComparison.Ordinal);
            Assert.Contains(log.Texts, l => l.Contains("over the limit of 1024 a side", StringComparison.Ordinal));
        }

        engine.Http.Dispose();
    }

    [Fact]
    public void An_error_status_is_a_response_with_its_body_and_the_answer_is_taken_on_the_main_thread()
    {
        using var server = new PromoTestServer();
        server.On("/missing", Reply.Ok("gone away", 404));
        var engine = new Engine();
        HttpGet get = engine.Http.GetText(server.Url("/missing"));
        Assert.True(engine.Http.WaitForTransfer(TimeSpan.FromSeconds(10)));
        // The transfer is over, but until the main thread takes the answer the request stays
        // pending and still counts as in flight.
        Assert.Equal(HttpOutcome.Pending, get.Outcome);
        Assert.Equal(1, engine.Http.InFlight);

        // Taken on the main thread, in the frame's main-thread phase (or when a routine asks first).
        engine.RunFrame(1f / 60f);
        Assert.Equal(0, engine.Http.InFlight);
        Assert.Equal((HttpOutcome.Done, 404, "gone away"), (get.Outcome, get.StatusCode, get.Text));
        engine.Http.Dispose();
    }
}
