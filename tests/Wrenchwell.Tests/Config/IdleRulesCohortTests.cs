using System.Text.Json.Nodes;
using Wrenchwell.Config;
using Wrenchwell.Core;

namespace Wrenchwell.Tests.Config;

/// <summary>The shipped document's example test: a player drawn into "fairer_idle_rewards" gets the income and rate rules; others keep the tables' rules.</summary>
public sealed class IdleRulesCohortTests : TempFolder
{
    /// <summary>The shipped document with every new player taking part in its tests.</summary>
    private static string ShippedWithEveryoneInATest()
    {
        JsonNode doc = JsonNode.Parse(File.ReadAllText(ConfigCommand.BuiltInDocument))!;
        doc["DefaultValues"]!["ab_test_new_users"] = "100";
        return doc.ToJsonString();
    }

    [Theory]
    // Weights 40, 20, 40: a draw of c = 0.5 lands in the second test, 0.2 in the first, 0.9 in the third.
    [InlineData(0.5f, "fairer_idle_rewards", OfflineRule.Income, SkipRule.Rate)]
    [InlineData(0.2f, "cheaper_time_travel", null, null)]
    [InlineData(0.9f, "reference_prices", null, null)]
    public void The_example_cohort_switches_both_idle_rules(float draw, string cohort, OfflineRule? offline, SkipRule? skip)
    {
        using RawHttpServer server = RawHttpServer.Answering(ShippedWithEveryoneInATest());
        using var world = new ConfigWorld(Folder, server.Host, 10f, 1f, draw);

        world.FinishDownload();

        Assert.Equal(cohort, world.StoredCohort);
        Assert.Equal((offline, skip), (IdleRules.OfflineOverride, IdleRules.SkipOverride));
    }

    [Fact]
    public void A_document_that_sets_no_rule_leaves_the_tables_in_charge()
    {
        using RawHttpServer server = RawHttpServer.Answering(ConfigDocumentTests.Doc("\"ab_test_new_users\":\"0\""));
        using var world = new ConfigWorld(Folder, server.Host, 10f);

        world.FinishDownload();

        Assert.Equal(((OfflineRule?)null, (SkipRule?)null), (IdleRules.OfflineOverride, IdleRules.SkipOverride));
    }
}
