/*
 * Shortens the tests' reading of JSON answers: GetJsonAsync fetches and parses a path, and Names
 * and Scores take one column from an array of rows, keeping the server's order.
 */
using System.Net.Http.Json;
using System.Text.Json;

namespace Pulp.Server.Tests;

internal static class Json
{
    public static async Task<JsonElement> ReadAsync(this HttpResponseMessage response) =>
        await response.Content.ReadFromJsonAsync<JsonElement>(TestContext.Current.CancellationToken);

    public static async Task<JsonElement> GetJsonAsync(this HttpClient client, string path)
    {
        var response = await client.GetAsync(path, TestContext.Current.CancellationToken);
        // Checked before parsing, so a refused request fails with its path, status and body
        // instead of a puzzling missing property later.
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken)}");
        return await response.ReadAsync();
    }

    public static string[] Names(this JsonElement rows) => [.. rows.EnumerateArray().Select(r => r.GetProperty("name").GetString()!)];

    public static long[] Scores(this JsonElement rows) => [.. rows.EnumerateArray().Select(r => r.GetProperty("score").GetInt64())];
}
