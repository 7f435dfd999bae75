// Window tests each start the real game; they take turns for the screen.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
