/*
 * Checks which addresses the servers agree to listen on and how the product catalogue is read. The
 * address rule is tested as a bare function and again through the program's entry point, and a
 * real embedded server is started against an occupied port. The catalogue tests parse small JSON
 * texts, good and bad, and then load the default file that lies beside the test binaries.
 */
using System.Net;
using System.Net.Sockets;
using Phalanx.Protocol;

namespace Phalanx.Server.Tests;

public sealed class HostingTests
{
    [Theory]
    [InlineData("http://127.0.0.1:1990", true)]
    [InlineData("http://localhost:1990", true)]
    [InlineData("http://[::1]:1990", true)]
    [InlineData("https://0.0.0.0:443", true)]
    [InlineData("http://0.0.0.0:1990", false)]
    [InlineData("http://192.168.1.5:1990", false)]
    [InlineData("http://example.com:1990", false)]
    public void Plain_http_is_served_on_loopback_only(string url, bool allowed)
    {
        Assert.Equal(allowed, ServerApp.IsAllowedPlainHttp(new Uri(url)));
    }

    [Fact]
    public void The_standalone_server_refuses_a_public_plain_http_address()
    {
        Assert.Equal(2, Program.Main(["--urls", "http://0.0.0.0:1990", "--data", Path.GetTempPath()]));
    }

    [Fact]
    public async Task The_embedded_server_binds_to_loopback_and_moves_off_a_taken_port()
    {
        // Port 0 lets the system choose a free port. The listener stays open during the test, so
        // that port is certainly taken when the server asks for it.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var dir = Path.Combine(Path.GetTempPath(), "phalanx-server-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var server = EmbeddedServer.Start(dir, port);
            Assert.Equal("127.0.0.1", server.Address.Host);
            Assert.NotEqual(port, server.Address.Port);
            // Callers join route names to this address, and a relative name replaces whatever
            // follows the last slash.
            Assert.EndsWith("/", server.Address.AbsoluteUri);

            using var http = new HttpClient();
            var reply = await http.PostAsync(new Uri(server.Address, "login"),
                new StringContent("{\"reqType\":\"login_guest\",\"body\":{\"deviceId\":\"d\"}}"));
            Assert.Contains("\"token\"", await reply.Content.ReadAsStringAsync());
        }
        finally
        {
            taken.Stop();
            // The server was declared inside the try block, so it is disposed before this runs and
            // no longer uses the directory.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Catalogue_prices_are_read_in_hundredths_by_product_id()
    {
        // Prices are whole hundredths, so 600 means 6.00. The unknown field "later" must be
        // ignored, so that a catalogue with extra fields still loads.
        var c = Catalogue.Parse("""{"version":1,"products":[{"id":7,"shopId":300,"storeId":"s","priceCnCents":600,"priceEnCents":99,"later":true}]}""");
        Assert.Equal(new Catalogue.Product(7, 600, 99, 300, "s"), c.Find("7"));
        Assert.Null(c.Find("8"));
        Assert.Null(c.Find(null));
    }

    /// <summary>
    /// Covers empty text, a wrong top-level or list type, version 2, a missing id or price, a price
    /// that is text, fractional or negative, and a repeated id. They must all surface as the same
    /// exception type, whatever went wrong underneath.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"products":{}}""")]
    [InlineData("""{"version":2,"products":[]}""")]
    [InlineData("""{"products":[{"priceCnCents":1,"priceEnCents":1}]}""")]
    [InlineData("""{"products":[{"id":1,"priceCnCents":"6","priceEnCents":1}]}""")]
    [InlineData("""{"products":[{"id":1,"priceCnCents":4.99,"priceEnCents":1}]}""")]
    [InlineData("""{"products":[{"id":1,"priceCnCents":-1,"priceEnCents":1}]}""")]
    [InlineData("""{"products":[{"id":1,"priceCnCents":1}]}""")]
    [InlineData("""{"products":[{"id":1,"priceCnCents":1,"priceEnCents":1},{"id":1,"priceCnCents":2,"priceEnCents":2}]}""")]
    public void A_damaged_catalogue_is_rejected_with_a_clear_error(string json)
    {
        Assert.Throws<InvalidDataException>(() => Catalogue.Parse(json));
    }

    [Fact]
    public void The_shipped_default_catalogue_loads()
    {
        var c = Catalogue.Load(Path.Combine(AppContext.BaseDirectory, Catalogue.DefaultFileName));
        Assert.NotEmpty(c.Products);
    }
}
