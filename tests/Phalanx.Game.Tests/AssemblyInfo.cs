// Each test's game is its own run, and full runs side by side passed three times in a row; a later one had a purchase
// test (UnansweredPurchaseTests) find no purchase under way, so the rule tests take turns until that is understood.
// TODO(#23): let the rule tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
