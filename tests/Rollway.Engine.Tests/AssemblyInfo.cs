// Several tests count the bytes their own thread allocates while a physics world steps (a break, the first pieces
// landing, the first overlaps). Run side by side with other tests stepping worlds of their own, those counts now and
// then came out above 0 (2 to 8 KB, a different test each time), and never when the tests ran one after another; in
// the game one world steps at a time. The whole project takes a few seconds longer this way.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
